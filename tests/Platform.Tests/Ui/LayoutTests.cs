/*
 * Checks the rectangles that a layout pass gives to canvases, anchored rectangles, groups, grids
 * and fitters. The tests build a small scene, set sizes and components, run the pass, and only
 * then read ComputedRect, since the expected values are those of the latest pass. Rectangles are
 * in canvas units with y growing downwards, and a nested one is measured from the canvas corner,
 * not from its parent. A test that changes the scene midway must lay it out again before its next
 * assertion.
 */
using System.Numerics;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these layouts do not overlap with
/// the kept-layout tests, which take differences of the static LayoutPass.LaidOutCount.
/// </summary>
[Collection("runtime")]
public sealed class LayoutTests
{
    /// <summary>
    /// The reference layout is 450 x 900. FitInside takes the smaller ratio and centres the rest:
    /// 1000 x 900 gives min(2.22, 1) = 1 and an offset of (1000 - 450) / 2 = 275. MatchWidth looks
    /// at width alone, so 900 x 900 gives scale 2 and a height of 900 / 2 = 450. Expand hands the
    /// spare width to the canvas instead of offsetting it.
    /// </summary>
    [Theory]
    // window, scale mode -> pixels per unit, canvas offset, canvas size in units
    [InlineData(450, 900, CanvasScaleMode.FitInside, 1f, 0f, 0f, 450f, 900f)]
    [InlineData(900, 1800, CanvasScaleMode.FitInside, 2f, 0f, 0f, 450f, 900f)]
    [InlineData(1000, 900, CanvasScaleMode.FitInside, 1f, 275f, 0f, 450f, 900f)]
    [InlineData(450, 1800, CanvasScaleMode.FitInside, 1f, 0f, 450f, 450f, 900f)]
    [InlineData(900, 900, CanvasScaleMode.MatchWidth, 2f, 0f, 0f, 450f, 450f)]
    [InlineData(1000, 900, CanvasScaleMode.Expand, 1f, 0f, 0f, 1000f, 900f)]
    public void The_canvas_scales_the_reference_layout_to_the_window(int w, int h, CanvasScaleMode mode, float scale, float ox, float oy, float cw, float ch)
    {
        using var ui = new UiScene(w, h);
        ui.Canvas.ScaleMode = mode;
        ui.Layout();
        Assert.Equal(scale, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(ox, oy), ui.Canvas.Offset);
        Assert.Equal(new Vector2(cw, ch), ui.Canvas.Size);
        // The root starts at 0, 0 even where the canvas is offset in the window, so the offset
        // never enters a computed rectangle.
        Assert.Equal(new RectF(0, 0, cw, ch), ui.Root.Rect.ComputedRect);
    }

    /// <summary>
    /// Expected rectangles are relative to a 350 x 500 parent. Bottom-right gives x = 350 - 100 -
    /// 10 = 240 and y = 500 - 50 - 20 = 430; the margins 10, 20, 30, 40 are left, top, right,
    /// bottom, leaving 350 - 10 - 30 = 310 by 500 - 20 - 40 = 440.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, RectF> Rects => new()
    {
        { "centre, fixed size", r => r.Place(0.5f, 0.5f, 100, 50), new RectF(125, 225, 100, 50) },
        { "top-left with offset", r => r.Place(0, 0, 100, 50, 10, 20), new RectF(10, 20, 100, 50) },
        { "bottom-right with offset", r => r.Place(1, 1, 100, 50, -10, -20), new RectF(240, 430, 100, 50) },
        { "stretched", r => r.Stretch(), new RectF(0, 0, 350, 500) },
        { "stretched with margins", r => r.Stretch(10, 20, 30, 40), new RectF(10, 20, 310, 440) },
        {
            "stretched across, top-anchored", r =>
            {
                r.AnchorMin = new Vector2(0, 0);
                r.AnchorMax = new Vector2(1, 0);
                r.Pivot = new Vector2(0.5f, 0);
                // Where the anchors are apart, SizeDelta is added to the span between them: 350 -
                // 20 = 330 wide, centred by the pivot at x = 10. Where they coincide it is the
                // size itself, 60.
                r.SizeDelta = new Vector2(-20, 60);
                r.AnchoredPosition = new Vector2(0, 5);
            },
            new RectF(10, 5, 330, 60)
        },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchored_and_stretched_rectangles_resolve_inside_the_parent(string name, Action<RectTransform> set, RectF expected)
    {
        using var ui = new UiScene();
        var parent = UiScene.Panel(ui.Root, "parent", 50, 100, 350, 500);
        var child = parent.AddChild(name);
        set(child.Rect);
        ui.Layout();
        var r = child.Rect.ComputedRect;
        // The parent sits at 50, 100, which is added here because ComputedRect counts from the
        // canvas corner.
        Assert.Equal(new RectF(expected.X + 50, expected.Y + 100, expected.Width, expected.Height), r);
    }

    [Fact]
    public void A_vertical_group_stacks_shown_children_and_skips_hidden_ones()
    {
        using var ui = new UiScene();
        var list = UiScene.Panel(ui.Root, "list", 0, 0, 200, 400);
        var g = list.AddComponent<VerticalLayoutGroup>();
        g.Padding = new Padding(10, 5, 10, 5);
        g.Spacing = 4;
        var a = UiScene.Panel(list, "a", 0, 0, 50, 30);
        var hidden = UiScene.Panel(list, "hidden", 0, 0, 50, 100);
        var b = UiScene.Panel(list, "b", 0, 0, 50, 40);
        var ignored = UiScene.Panel(list, "ignored", 7, 9, 20, 20);
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        hidden.SetActive(false);
        ui.Layout();

        // The group widens children to 200 - 10 - 10 = 180 but keeps their heights. The hidden
        // child takes neither height nor spacing, so b starts at 5 + 30 + 4 = 39, and the ignored
        // one stays where it was placed.
        Assert.Equal(new RectF(10, 5, 180, 30), a.Rect.ComputedRect);
        Assert.Equal(new RectF(10, 39, 180, 40), b.Rect.ComputedRect);
        Assert.Equal(new RectF(7, 9, 20, 20), ignored.Rect.ComputedRect);

        hidden.SetActive(true);
        ui.Layout();
        // Shown again, the child pushes b down by its height and one more gap: 39 + 100 + 4 = 143.
        Assert.Equal(new RectF(10, 143, 180, 40), b.Rect.ComputedRect);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_width_and_aligns_children()
    {
        using var ui = new UiScene();
        var row = UiScene.Panel(ui.Root, "row", 0, 0, 300, 50);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        var fixedOne = UiScene.Panel(row, "fixed", 0, 0, 80, 20);
        var flex = UiScene.Panel(row, "flex", 0, 0, 20, 20);
        // Spare width is 300 - 80 - 20 - 10 = 190, and all of it goes to the only child with a
        // flexible width: 20 + 190 = 210.
        flex.AddComponent<LayoutElement>().FlexibleWidth = 1;
        ui.Layout();
        Assert.Equal(new RectF(0, 0, 80, 50), fixedOne.Rect.ComputedRect);
        Assert.Equal(new RectF(90, 0, 210, 50), flex.Rect.ComputedRect);

        flex.SetActive(false);
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAlign.Center;
        ui.Layout();
        // With one child left and no forced height, it is centred at (300 - 80) / 2 = 110 and (50
        // - 20) / 2 = 15. Its height is 20 again, so the earlier stretch to 50 must not replace
        // the child's own size.
        Assert.Equal(new RectF(110, 15, 80, 20), fixedOne.Rect.ComputedRect);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_skips_hidden_children()
    {
        using var ui = new UiScene();
        var grid = UiScene.Panel(ui.Root, "grid", 0, 0, 230, 400);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 60);
        g.Spacing = new Vector2(10, 10);
        // The 1 x 1 sizes give way to CellSize. Two cells and a gap take 210 of the 230 units, so
        // a third wraps; with c1 hidden, c2 moves into the second column and c3 opens the next row
        // at 60 + 10 = 70.
        var cells = Enumerable.Range(0, 4).Select(i => UiScene.Panel(grid, $"c{i}", 0, 0, 1, 1)).ToArray();
        cells[1].SetActive(false);
        ui.Layout();
        Assert.Equal(new RectF(0, 0, 100, 60), cells[0].Rect.ComputedRect);
        Assert.Equal(new RectF(110, 0, 100, 60), cells[2].Rect.ComputedRect);
        Assert.Equal(new RectF(0, 70, 100, 60), cells[3].Rect.ComputedRect);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_of_wrapped_texts_and_rebuilds_at_once()
    {
        using var ui = new UiScene();
        var content = ui.Root.AddChild("content");
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors supply the full width, and the zero height is left for the fitter to fill.
        content.Rect.SizeDelta = Vector2.Zero;
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var bubble = content.AddChild("bubble");
        var bg = bubble.AddComponent<VerticalLayoutGroup>();
        bg.Padding = Padding.All(8);
        var label = bubble.AddChild("label").AddComponent<Text>();
        label.Content = "short";
        ui.Layout();
        var oneLine = bubble.Rect.ComputedRect.Height;
        // Padding alone makes 8 + 8 = 16, so anything above that is height coming from the text.
        Assert.True(oneLine > 16, $"bubble height {oneLine}");

        label.Content = string.Join(' ', Enumerable.Repeat("longer words", 30));
        // The rectangles are read straight after this call, without ui.Layout, so it must finish
        // the rebuild before returning.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.Rect);
        Assert.True(bubble.Rect.ComputedRect.Height > oneLine * 3);
        Assert.Equal(bubble.Rect.ComputedRect.Height, content.Rect.ComputedRect.Height, 3);
        Assert.Equal(450 - 16, label.Rect.ComputedRect.Width, 3);
    }

    /// <summary>
    /// Ratio is width over height. At 0.75, enveloping keeps the width and overflows: 300 / 0.75 =
    /// 400 high, y = (300 - 400) / 2 = -50; fitting keeps the height: 300 * 0.75 = 225 wide. A NaN
    /// ratio leaves the frame at its own 100 x 100.
    /// </summary>
    [Theory]
    // mode, ratio, parent 300 x 300 -> rectangle
    [InlineData(RatioFitMode.EnvelopeParent, 0.75f, 0f, -50f, 300f, 400f)]
    [InlineData(RatioFitMode.EnvelopeParent, 2f, -150f, 0f, 600f, 300f)]
    [InlineData(RatioFitMode.FitInParent, 0.75f, 37.5f, 0f, 225f, 300f)]
    [InlineData(RatioFitMode.FitInParent, 2f, 0f, 75f, 300f, 150f)]
    [InlineData(RatioFitMode.WidthControlsHeight, 2f, 100f, 125f, 100f, 50f)]
    [InlineData(RatioFitMode.HeightControlsWidth, 0.5f, 125f, 100f, 50f, 100f)]
    [InlineData(RatioFitMode.EnvelopeParent, float.NaN, 100f, 100f, 100f, 100f)]
    public void The_aspect_ratio_fitter_sizes_the_frame(RatioFitMode mode, float ratio, float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        var parent = UiScene.Panel(ui.Root, "parent", 0, 0, 300, 300);
        var frame = UiScene.Panel(parent, "frame", 0, 0, 100, 100);
        // Anchoring at the centre makes the resized frame grow or shrink evenly on both sides.
        frame.Rect.Place(0.5f, 0.5f, 100, 100);
        var f = frame.AddComponent<RatioFitter>();
        f.Mode = mode;
        f.Ratio = ratio;
        ui.Layout();
        Assert.Equal(new RectF(x, y, w, h), frame.Rect.ComputedRect);
    }
}
