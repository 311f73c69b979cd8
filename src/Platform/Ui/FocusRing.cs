namespace Dating.Platform.Ui;

/// <summary>
/// The ring drawn around the control that has the keyboard focus while the focus was moved by the keyboard: a dark
/// blue band edged with white, so it shows on light panels and on photos alike.
/// </summary>
internal static class FocusRing
{
    public static readonly Color Band = Color.FromHex("#1a5fb4");

    /// <summary>Paints the ring around the focused stop while the keyboard put the focus there; around each line of a link.</summary>
    public static void Paint(DrawList list, EventSystem ui)
    {
        if (!ui.FocusRingShown || ui.FocusedStop is not { } stop || stop.Control.Owner.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        foreach (var r in stop.ScreenRects())
        {
            Paint(list, r, canvas.ScaleFactor);
        }
    }

    private static void Paint(DrawList list, RectF control, float scale)
    {
        var (gap, band, edge) = Widths(scale);
        Frame(list, Grow(control, gap + band + edge), band + 2 * edge, Color.White);
        Frame(list, Grow(control, gap + band), band, Band);
    }

    /// <summary>The rectangle the ring around a control takes, in window pixels.</summary>
    public static RectF Around(RectF control, float scale)
    {
        var (gap, band, edge) = Widths(scale);
        return Grow(control, gap + band + edge);
    }

    private static (float Gap, float Band, float Edge) Widths(float scale) =>
        (MathF.Max(1, MathF.Round(2 * scale)), MathF.Max(2, MathF.Round(2.5f * scale)), MathF.Max(1, MathF.Round(scale)));

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // Four bands along the inside of the rectangle's edges.
    private static void Frame(DrawList list, RectF r, float width, Color color)
    {
        list.Commands.Add(new DrawCommand(DrawKind.Rect, new RectF(r.X, r.Y, r.Width, width), color));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, new RectF(r.X, r.Bottom - width, r.Width, width), color));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, new RectF(r.X, r.Y + width, width, r.Height - 2 * width), color));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, new RectF(r.Right - width, r.Y + width, width, r.Height - 2 * width), color));
    }
}
