namespace Dating.Platform.Ui;

/// <summary>One link of a rich text: its identifier, its visible text and where it was laid out.</summary>
public sealed class TextLink
{
    internal TextLink(string id, string text, int start, IReadOnlyList<RectF> rects)
    {
        Id = id;
        Text = text;
        Start = start;
        Rects = rects;
    }

    /// <summary>The identifier given in the tag, unchanged.</summary>
    public string Id { get; }

    /// <summary>The visible text of the link.</summary>
    public string Text { get; }

    /// <summary>Position of the link's first visible character.</summary>
    public int Start { get; }

    /// <summary>The link's boxes, one per line it spans, in canvas units relative to the text's rectangle.</summary>
    public IReadOnlyList<RectF> Rects { get; }
}
