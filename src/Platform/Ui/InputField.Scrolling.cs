namespace Dating.Platform.Ui;

/// <summary>
/// The vertical scroll of a multi-line field: the view follows the caret after every edit or caret move, and the
/// wheel moves the view alone until the caret moves again.
/// </summary>
public sealed partial class InputField
{
    private float scrollY;
    private bool followCaret = true;

    /// <summary>How far the text of a multi-line field is scrolled up, in canvas units; 0 for one line.</summary>
    internal float ScrollY
    {
        get
        {
            if (!multiLine)
            {
                return 0;
            }
            var inner = Inner();
            var l = TextLayoutFor(inner);
            if (followCaret && !ShowsPlaceholder)
            {
                var c = l.CaretRect(caret);
                if (c.Y + c.Height - scrollY > inner.Height)
                {
                    scrollY = c.Y + c.Height - inner.Height;
                }
                if (c.Y - scrollY < 0)
                {
                    scrollY = c.Y;
                }
            }
            scrollY = Math.Clamp(scrollY, 0, MaxScrollY(inner, l));
            return scrollY;
        }
    }

    /// <summary>
    /// Scrolls a multi-line field by wheel steps (positive: back towards the first line), leaving the caret where it
    /// is. False when the field cannot move that way, so the wheel may go to a view around it.
    /// </summary>
    internal bool ScrollByWheel(float steps)
    {
        if (!multiLine || steps == 0)
        {
            return false;
        }
        var inner = Inner();
        var l = TextLayoutFor(inner);
        var from = ScrollY;
        var line = l.Lines.Count > 0 ? l.Lines[0].Height : fontSize;
        var to = Math.Clamp(from - steps * line * 3, 0, MaxScrollY(inner, l));
        if (to.Equals(from))
        {
            return false;
        }
        scrollY = to;
        followCaret = false;
        UiChange.Note(this);
        return true;
    }

    // How many whole lines the text area shows, at least one: the step of Page Up and Page Down.
    private int VisibleLines()
    {
        var l = TextLayoutFor(Inner());
        var line = l.Lines.Count > 0 ? l.Lines[0].Height : fontSize;
        return Math.Max(1, (int)(Inner().Height / line));
    }

    private static float MaxScrollY(RectF inner, TextLayout l) => Math.Max(0, l.ContentHeight - inner.Height);
}
