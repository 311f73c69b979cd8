using System.Numerics;
using Dating.Platform.Ui;

namespace Dating.Platform.Accessibility;

/// <summary>
/// Where the characters of an input's or a label's text lie on screen, as they are laid out and scrolled: taken with
/// the tree on the user-interface thread, read on any (the layout is never changed once made).
/// </summary>
internal sealed class TextGeometry
{
    private readonly TextLayout layout;
    private readonly Vector2 origin;
    private readonly float scale;
    private readonly RectF box;

    /// <param name="layout">The layout of the text, in canvas units from its own origin.</param>
    /// <param name="origin">Where the layout's origin lies in window pixels (scrolling included).</param>
    /// <param name="scale">Window pixels per canvas unit.</param>
    /// <param name="box">The text's area in window pixels: characters scrolled out of it are not at any point.</param>
    public TextGeometry(TextLayout layout, Vector2 origin, float scale, RectF box)
    {
        this.layout = layout;
        this.origin = origin;
        this.scale = scale;
        this.box = box;
    }

    /// <summary>Where a label's characters are drawn now; null outside a canvas.</summary>
    public static TextGeometry? Of(Text label)
    {
        if (label.Owner.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return null;
        }
        var r = label.Rect.ComputedRect;
        return new TextGeometry(label.LayoutNow(), canvas.CanvasToScreen(new Vector2(r.X, r.Y)), canvas.ScaleFactor, canvas.ToScreen(r));
    }

    /// <summary>The box, in window pixels, round the characters [start, end) (an empty box at the caret's place for none).</summary>
    public RectF Range(int start, int end)
    {
        var n = layout.CharLeft.Length;
        start = Math.Clamp(start, 0, n);
        end = Math.Clamp(end, start, n);
        var boxes = end > start ? layout.SelectionRects(start, end) : [];
        if (boxes.Count == 0)
        {
            return ToWindow(layout.CaretRect(start));
        }
        var (x, y) = (boxes.Min(b => b.X), boxes.Min(b => b.Y));
        return ToWindow(new RectF(x, y, boxes.Max(b => b.Right) - x, boxes.Max(b => b.Bottom) - y));
    }

    /// <summary>The index of the character drawn under a point in window pixels, or -1 where none is.</summary>
    public int IndexAt(Vector2 window)
    {
        if (!box.Contains(window.X, window.Y) || layout.Lines.Count == 0)
        {
            return -1;
        }
        var p = (window - origin) / scale;
        foreach (var line in layout.Lines)
        {
            if (p.Y < line.Top || p.Y >= line.Top + line.Height)
            {
                continue;
            }
            for (var c = line.CharStart; c < line.CharEnd && c < layout.CharLeft.Length; c++)
            {
                if (p.X >= layout.CharLeft[c] && p.X < layout.CharRight[c])
                {
                    return c;
                }
            }
        }
        return -1;
    }

    private RectF ToWindow(RectF r) => new(origin.X + r.X * scale, origin.Y + r.Y * scale, r.Width * scale, r.Height * scale);
}
