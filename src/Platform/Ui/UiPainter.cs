/*
 * Turns one canvas's object tree into draw commands in window pixels, appended to the list back to
 * front. Paint sets the canvas, scale and clip that the other methods read, then Draw recurses: an
 * object's own components first, its children after. Scroll view content takes a separate path
 * that leaves out items beyond the viewport. Every PushClip command is paired with a PopClip, and
 * the clip field follows the same nesting because the visibility tests read it. UiRenderer runs
 * the layout pass and takes the font library's gate before it paints.
 */
namespace Dating.Platform.Ui;

/// <summary>Walks one canvas's tree and writes its draw commands.</summary>
internal sealed class UiPainter(DrawList list)
{
    /// <summary>
    /// The enclosing clips to return to; the one in force is kept in the clip field, not here.
    /// </summary>
    private readonly Stack<RectF> clips = new();
    private Canvas canvas = null!;
    private float scale;
    /// <summary>
    /// In window pixels and already cut down by the enclosing clips, so one test against it is
    /// enough.
    /// </summary>
    private RectF clip;

    public void Paint(Canvas c)
    {
        canvas = c;
        scale = c.ScaleFactor;
        clip = c.ScreenRect;
        // UiRenderer paints several canvases with one painter, so nothing may carry over from the
        // last one.
        clips.Clear();
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        Draw(c.Owner, cull: false);
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
    }

    private void Draw(ScreenObject o, bool cull)
    {
        // Children are reached only through their parent, so this hides the whole subtree.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var r = o.Rect.ComputedRect;
        var px = canvas.ToScreen(r);
        // A culled object takes its subtree along, even children that reach outside its rectangle.
        // Only items of scroll content are culled this way; elsewhere the walk goes on and each
        // graphic is tested by itself.
        if (cull && !Meets(px, clip))
        {
            return;
        }
        ScrollView? scroll = null;
        var clipsChildren = false;
        var cList = o.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            switch (c)
            {
                case Image img:
                    DrawImage(img, r);
                    break;
                case Text t:
                    DrawText(t.LayoutNow(), r, t.DrawColor, 0);
                    break;
                case InputField f:
                    DrawInput(f);
                    break;
                case ScrollView sv:
                    scroll = sv;
                    // This clips all the children, those beside the content too, but not the
                    // object's own graphics, which are drawn in this loop before the clip is
                    // pushed.
                    clipsChildren = true;
                    break;
                case RectMask:
                    clipsChildren = true;
                    break;
            }
        }
        var children = o.Children;
        if (children.Count == 0)
        {
            // Leaving before the push keeps the clip commands paired.
            return;
        }
        if (clipsChildren)
        {
            clips.Push(clip);
            // Intersecting means a nested mask can only narrow the visible area, never widen it.
            clip = clip.Intersect(px);
            list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (scroll != null && scroll.Content == child.Rect)
            {
                DrawContent(child);
            }
            else
            {
                Draw(child, cull: false);
            }
        }
        if (clipsChildren)
        {
            list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
            clip = clips.Pop();
        }
    }

    // The content of a scroll view: its own graphics, then only the items that meet the viewport.
    private void DrawContent(ScreenObject content)
    {
        // Repeats Draw's check because the content does not pass through Draw.
        if (!content.ActiveSelf || content.IsDestroyed)
        {
            return;
        }
        var r = content.Rect.ComputedRect;
        var cList = content.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            if (c is Image img)
            {
                DrawImage(img, r);
            }
            else if (c is Text t)
            {
                DrawText(t.LayoutNow(), r, t.DrawColor, 0);
            }
        }
        var childList = content.Children;
        var (from, to) = StackedRange(content);
        // A negative start means the range is unknown and each child is tested; the empty range
        // (0, 0) instead skips the loop below and draws nothing.
        if (from < 0)
        {
            for (var ci = 0; ci < childList.Count; ci++)
            {
                Draw(childList[ci], cull: true);
            }
            return;
        }
        for (var i = from; i < to; i++)
        {
            // Still culled: the range covers only the stacking axis, so an item may miss the
            // viewport on the other one.
            Draw(childList[i], cull: true);
        }
    }

    // For a content whose shown children are all stacked by its layout group, one after another along the group's
    // axis, the children that may meet the viewport: a long list is not looked through item by item. (-1, -1) when
    // the children are not so stacked.
    private (int From, int To) StackedRange(ScreenObject content)
    {
        // The search below needs the items' ends to rise along the list; negative spacing could
        // let them overlap and break that order.
        if (content.GetComponent<HorizontalOrVerticalLayoutGroup>() is not { Spacing: >= 0 } group)
        {
            return (-1, -1);
        }
        var children = content.ChildList;
        var kids = group.LayoutChildren();
        // Every child shown is one the group stacks, and it is the same list in the same order (hidden ones aside).
        if (kids.Count == 0 || group.SkipsShownChildren)
        {
            return (-1, -1);
        }
        var vertical = group is VerticalLayoutGroup;
        float Start(ScreenObject o)
        {
            var r = canvas.ToScreen(o.Rect.ComputedRect);
            return vertical ? r.Y : r.X;
        }
        float End(ScreenObject o)
        {
            var r = canvas.ToScreen(o.Rect.ComputedRect);
            return vertical ? r.Bottom : r.Right;
        }
        var clipStart = vertical ? clip.Y : clip.X;
        var clipEnd = vertical ? clip.Bottom : clip.Right;
        // The first stacked child that ends after the viewport's start.
        int lo = 0, hi = kids.Count;
        // Binary search. With a viewport from 0 to 100 and five items 40 long, spaced by 10 and
        // starting at -100, the ends are -60, -10, 40, 90 and 140: mid 2 gives hi 2, mid 1 gives
        // lo 2. The walk after it stops at item 4, which starts at 100, so items 2 and 3 are kept.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (End(kids[mid]) <= clipStart)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var last = lo;
        while (last < kids.Count && Start(kids[last]) < clipEnd)
        {
            last++;
        }
        if (lo >= kids.Count || last == lo)
        {
            return (0, 0);
        }
        // From the first of those to the last among all the children; hidden ones in between draw nothing.
        var from = IndexFrom(children, kids[lo], lo);
        // At least as many places lie between the two children in the full list as in the shown
        // one, so the second look can start that far on. The end is exclusive, hence the + 1.
        return (from, IndexFrom(children, kids[last - 1], from + (last - 1 - lo)) + 1);
    }

    // Where a child stands among all the children, looking from the place it has among the shown ones: only hidden
    // children come between, so the look is short.
    private static int IndexFrom(List<ScreenObject> children, ScreenObject child, int start)
    {
        for (var i = start; i < children.Count; i++)
        {
            if (ReferenceEquals(children[i], child))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not meet.
    /// </summary>
    private static bool Meets(RectF a, RectF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private void DrawImage(Image img, RectF r)
    {
        var color = img.DrawColor;
        if (color.A <= 0)
        {
            return;
        }
        var sprite = img.Sprite;
        // Without a sprite the image is a plain rectangle in its colour, filling the object's
        // whole rectangle rather than the one from DrawRect.
        if (sprite == null)
        {
            var px = canvas.ToScreen(r);
            if (Meets(px, clip))
            {
                list.Commands.Add(new DrawCommand(DrawKind.Rect, px, color, null, default, img.CornerRadius * scale));
            }
            return;
        }
        if (sprite.Texture.IsReleased)
        {
            return;
        }
        var at = canvas.ToScreen(img.DrawRect(r));
        if (Meets(at, clip))
        {
            list.Commands.Add(new DrawCommand(DrawKind.Image, at, color, sprite.Texture, sprite.Rect, img.CornerRadius * scale));
        }
    }

    /// <summary>
    /// The rectangle and scrollX are in canvas units, glyph positions in layout units from its
    /// corner; both are scaled here. A glyph's own colour is multiplied by the text's opacity: 0.5
    /// on 0.5 draws at 0.25.
    /// </summary>
    private void DrawText(TextLayout layout, RectF r, Color color, float scrollX)
    {
        if (color.A <= 0 || layout.Glyphs.Count == 0)
        {
            return;
        }
        var atlas = GlyphAtlas.Shared;
        var ox = canvas.Offset.X + (r.X - scrollX) * scale;
        var oy = canvas.Offset.Y + r.Y * scale;
        foreach (var line in layout.Lines)
        {
            var top = oy + line.Top * scale;
            // Skipping whole lines first avoids asking the atlas for glyphs that are out of view.
            if (top > clip.Bottom || top + line.Height * scale < clip.Y)
            {
                continue;
            }
            for (var i = line.GlyphStart; i < line.GlyphEnd; i++)
            {
                var g = layout.Glyphs[i];
                // The scale goes into the requested glyph size, so the image is placed at its own
                // pixel size and not stretched.
                var slot = atlas.Get(g.Face, g.Glyph, g.Size * scale);
                if (slot.Page == null)
                {
                    continue;
                }
                // The position is rounded before the slot's offset is added, so glyphs start from
                // whole pixels.
                var x = MathF.Round(ox + g.X * scale) + slot.OffsetX;
                var y = MathF.Round(oy + g.Baseline * scale) + slot.OffsetY;
                var dst = new RectF(x, y, slot.Source.Width, slot.Source.Height);
                if (!Meets(dst, clip))
                {
                    continue;
                }
                // A colour glyph keeps its own colours; only the text's opacity applies to it.
                var c = slot.Colour ? Color.White with { A = color.A } : g.Color is { } own ? own with { A = own.A * color.A } : color;
                list.Commands.Add(new DrawCommand(DrawKind.Image, dst, c, slot.Page, slot.Source));
            }
        }
    }

    /// <summary>
    /// Paints selection, text and caret in that order, so the caret ends on top, inside a clip of
    /// the field's inner area that is undone at the end. Selection and caret are measured on the
    /// editing layout, while the text drawn is the shown one.
    /// </summary>
    private void DrawInput(InputField f)
    {
        var inner = f.Inner();
        var px = canvas.ToScreen(inner);
        var (shown, editing, scrollX) = f.DrawState();
        // A multi-line field's lines move up under its clip as it scrolls.
        var lines = inner with { Y = inner.Y - f.ScrollY };
        clips.Push(clip);
        clip = clip.Intersect(px);
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        // Only the text is dimmed; selection and caret keep their colours.
        var dim = f.Interactable ? 1f : 0.5f;
        if (f.IsFocused && f.SelectionStart != f.SelectionEnd)
        {
            foreach (var box in editing.SelectionRects(f.SelectionStart, f.SelectionEnd))
            {
                // Boxes are relative to the text's origin: X takes the horizontal scroll here,
                // while Y has the vertical one already in lines.
                var sel = box with { X = inner.X + box.X - scrollX, Y = lines.Y + box.Y };
                list.Commands.Add(new DrawCommand(DrawKind.Rect, canvas.ToScreen(sel), f.SelectionColor));
            }
        }
        var color = f.ShowsPlaceholder ? f.PlaceholderColor : f.TextColor;
        // The placeholder ignores the horizontal scroll, which belongs to the edited text.
        DrawText(shown, lines, color with { A = color.A * dim }, f.ShowsPlaceholder ? 0 : scrollX);
        if (f.CaretVisible)
        {
            var c = editing.CaretRect(f.CaretPosition);
            // The width follows the scale but stays at least one pixel: scale 2 gives 3, scale 0.2
            // would round to 0 and gives 1.
            var w = Math.Max(1, MathF.Round(scale * 1.5f));
            var x = MathF.Round(canvas.Offset.X + (inner.X + c.X - scrollX) * scale);
            var caret = new RectF(x, canvas.Offset.Y + (lines.Y + c.Y) * scale, w, c.Height * scale);
            list.Commands.Add(new DrawCommand(DrawKind.Rect, caret, f.TextColor));
        }
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
        clip = clips.Pop();
    }
}
