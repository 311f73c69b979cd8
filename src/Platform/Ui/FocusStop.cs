namespace Dating.Platform.Ui;

/// <summary>One stop of the keyboard focus: a control, or one link of a text's <see cref="TextLinks"/>.</summary>
/// <param name="Control">The control that has or takes the focus.</param>
/// <param name="Link">The link's index in the text's link table; -1 for a control that is not a text's links.</param>
public readonly record struct FocusStop(Selectable Control, int Link = -1)
{
    /// <summary>The stop's rectangles in window pixels: the control's, or one for each line the link spans.</summary>
    internal List<RectF> ScreenRects() => Control is TextLinks links ? links.ScreenRects(Link) : [ReadingOrder.ScreenRect(Control.Owner)];
}
