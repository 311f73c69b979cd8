namespace Dating.Platform.Ui;

/// <summary>
/// The links of the rich text on the same object, used as controls: each link shown is a Tab stop of its own with the
/// focus ring around its words, Space and Enter open it, and assistive technology is told of it as a link. What
/// opening a link does is the subclass's. A text without links is no stop.
/// </summary>
public abstract class TextLinks : Selectable
{
    /// <summary>The text keeps its own colours: hovering or pressing it tints nothing.</summary>
    protected TextLinks()
    {
        HoverColor = Color.White;
        PressedColor = Color.White;
    }

    /// <summary>The rich text whose links these are (null when the object has none).</summary>
    public Text? LinkedText => IsDestroyed ? null : Owner?.GetComponent<Text>();

    /// <summary>How many links the text has as it is laid out now.</summary>
    public int Count => LinkedText?.Links.Count ?? 0;

    /// <summary>Opens the link at an index of the text's link table, as a click on it does.</summary>
    public abstract void OpenLink(int index);

    /// <summary>The boxes of a link in window pixels, one per line it spans (none for an index it does not have).</summary>
    internal List<RectF> ScreenRects(int index)
    {
        var canvas = Owner.GetComponentInParent<Canvas>();
        return [.. CanvasRects(index).Select(box => canvas?.ToScreen(box) ?? box)];
    }

    /// <summary>The box around every line of a link in canvas units, or null for an index it does not have.</summary>
    internal RectF? CanvasBounds(int index) => CanvasRects(index) is { Count: > 0 } boxes ? boxes.Aggregate((a, b) => a.Union(b)) : null;

    private List<RectF> CanvasRects(int index)
    {
        var text = LinkedText;
        if (text == null || index < 0 || index >= text.Links.Count)
        {
            return [];
        }
        var r = text.Rect.ComputedRect;
        return [.. text.Links[index].Rects.Select(box => new RectF(r.X + box.X, r.Y + box.Y, box.Width, box.Height))];
    }
}
