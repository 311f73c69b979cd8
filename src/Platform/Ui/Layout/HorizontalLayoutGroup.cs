namespace Dating.Platform.Ui;

/// <summary>
/// Lines the shown children up left to right; by default each gets the full height and its preferred width. A row
/// given a <see cref="WrapBelowWidth"/> goes onto more lines when it is narrower than that and its children no longer
/// fit side by side.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>A row whose children fill its height.</summary>
    public HorizontalLayoutGroup() => ChildForceExpandHeight = true;

    // True when the last arrangement put the children on lines.
    private bool onLines;

    private protected override int MainAxis => 0;

    /// <summary>
    /// Narrower than this (a larger text size, a narrow window), children that do not fit beside the ones before them
    /// start a line below, each at its preferred size, and a text wider than a line wraps there rather than being
    /// shortened; the row is as tall as its lines. As wide or wider, or with every child fitting on one line, it is an
    /// ordinary row. 0 (the default): never.
    /// </summary>
    public float WrapBelowWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <inheritdoc />
    internal override float GetMin(int axis, float width) =>
        axis == 1 && Lines(width) is { } lines ? lines.Height : base.GetMin(axis, width);

    /// <inheritdoc />
    internal override float GetPreferred(int axis, float width) =>
        axis == 1 && Lines(width) is { } lines ? lines.Height : base.GetPreferred(axis, width);

    /// <inheritdoc />
    internal override void Arrange(RectF rect)
    {
        var lines = Lines(rect.Width);
        var kids = LayoutChildren();
        // Only a row that has been on lines has texts to tell that they no longer wrap.
        if (lines != null || onLines)
        {
            onLines = lines != null;
            for (var i = 0; i < kids.Count; i++)
            {
                if (kids[i].GetComponent<Text>() is { } text)
                {
                    text.WrapsWhenNarrowed = lines != null && lines.Boxes[i].Wraps;
                }
            }
        }
        if (lines == null)
        {
            base.Arrange(rect);
            return;
        }
        var inner = Padding.Inset(rect);
        var top = inner.Y + Math.Max(0, inner.Height - lines.Height + Padding.Vertical) * ChildAlignment.Y();
        for (var i = 0; i < kids.Count; i++)
        {
            var b = lines.Boxes[i];
            var line = lines.LineHeights[b.Line];
            var h = ChildForceExpandHeight ? line : b.Height;
            Place(kids[i], rect, inner.X + b.X, top + b.Y + (line - h) * ChildAlignment.Y(), b.Width, h);
        }
    }

    private sealed record Flow(Box[] Boxes, float[] LineHeights, float Height);

    // A child's place on its line, relative to the inner corner of the row; the top is that of its line.
    private readonly record struct Box(float X, float Y, float Width, float Height, int Line, bool Wraps);

    // The children on lines at a width, or null where the row lays them out on one line as an ordinary row does.
    private Flow? Lines(float width)
    {
        if (!(width < WrapBelowWidth - 0.5f))
        {
            return null;
        }
        var kids = LayoutChildren();
        var room = width - Padding.Horizontal;
        var widths = new float[kids.Count];
        var total = Spacing * Math.Max(0, kids.Count - 1);
        for (var i = 0; i < kids.Count; i++)
        {
            widths[i] = LayoutUtility.Preferred(kids[i], 0, float.PositiveInfinity);
            total += widths[i];
        }
        if (total <= room + 0.01f)
        {
            return null;
        }
        var boxes = new Box[kids.Count];
        var lineHeights = new List<float>();
        var (x, y, tallest) = (0f, 0f, 0f);
        for (var i = 0; i < kids.Count; i++)
        {
            if (x > 0 && x + widths[i] > room + 0.01f)
            {
                lineHeights.Add(tallest);
                (x, y, tallest) = (0, y + tallest, 0);
            }
            var w = Math.Min(widths[i], room);
            var text = kids[i].GetComponent<Text>();
            var wraps = text != null && w < widths[i] - 0.01f;
            var h = wraps ? text!.WrappedHeightAt(w) : LayoutUtility.Preferred(kids[i], 1, w);
            boxes[i] = new Box(x, y, w, h, lineHeights.Count, wraps);
            tallest = Math.Max(tallest, h);
            x += w + Spacing;
        }
        lineHeights.Add(tallest);
        return new Flow(boxes, [.. lineHeights], y + tallest + Padding.Vertical);
    }
}
