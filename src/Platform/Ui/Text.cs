using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// A text drawn in the rectangle: font size in canvas units, colour, alignment, wrapping, overflow, bold, and rich text
/// with &lt;b&gt;, &lt;color=#rrggbb&gt; and &lt;link="id"&gt; tags, whose links can be found by screen position.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private float fontSize = 16;
    private TextAlign alignment = TextAlign.TopLeft;
    private bool wrap = true;
    private bool wrapsWhenNarrowed;
    private bool keepsOneLine;
    private TextOverflow overflow = TextOverflow.Overflow;
    private bool bold;
    private bool richText;
    private float lineSpacing = 1;
    private TextLayout? drawn;
    private (float Width, float Height) measured;
    private (float Width, float Height) unwrapped;

    // Counts changes of what the text's layout depends on besides its box: the kept layout and extents are valid for
    // the version (and the box sizes) they were made at. A copy of the text keeps them, as it has the same text.
    private int version;
    private int drawnVersion = -1;
    private float drawnWidth;
    private float drawnHeight;
    private int measuredVersion = -1;
    private float measuredWidth;
    private int unwrappedVersion = -1;

    /// <summary>A black text that does not catch the pointer (its control or a link handler does).</summary>
    public Text()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    /// <summary>The text, with tags when <see cref="RichText"/> is on.</summary>
    public string Content
    {
        get => content;
        set => Set(ref content, value ?? "");
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlign Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    /// <summary>
    /// True for a one-line text that stays on its line, cut as its overflow says, however narrow the layout makes it (a
    /// preview); false lets a text built on one line wrap where a narrower layout no longer has room for it.
    /// </summary>
    public bool KeepsOneLine
    {
        get => keepsOneLine;
        set => Set(ref keepsOneLine, value);
    }

    /// <summary>
    /// Set by the layout that, narrower than it was built (a larger text size), gives a text built on one line less
    /// room than that line: there it wraps rather than being cut.
    /// </summary>
    internal bool WrapsWhenNarrowed
    {
        get => wrapsWhenNarrowed;
        set
        {
            if (wrapsWhenNarrowed != value)
            {
                wrapsWhenNarrowed = value;
                version++;
                // The layout that sets this places the text as it does: only the drawing is left to do.
                UiChange.NoteLook(this);
            }
        }
    }

    /// <summary>What happens to lines below the rectangle.</summary>
    public TextOverflow Overflow
    {
        get => overflow;
        set => Set(ref overflow, value);
    }

    /// <summary>Bold throughout.</summary>
    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    /// <summary>
    /// Reads the tags &lt;b&gt;, &lt;color=...&gt; and &lt;link="..."&gt;. Off by default, so text that comes from
    /// people or servers is shown as written and cannot make links.
    /// </summary>
    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    /// <summary>Distance between lines as a multiple of the font's.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>The visible characters (the content without tags).</summary>
    public string PlainText => LayoutNow().Plain;

    /// <summary>The link table of the text as laid out in its rectangle.</summary>
    public IReadOnlyList<TextLink> Links => LayoutNow().Links;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity, wrapLines: false).Width + 0.01f;

    /// <summary>Height of all lines at the rectangle's width.</summary>
    public float PreferredHeight => PreferredHeightAt(Rect.ComputedRect.Width);

    /// <summary>Height of all lines when laid out at a width.</summary>
    public float PreferredHeightAt(float width) => Measure(width, wrap).Height;

    /// <summary>Height of all lines when wrapped at a width, whether or not the text wraps.</summary>
    internal float WrappedHeightAt(float width) => Measure(width, wrapLines: true).Height;

    /// <summary>
    /// The index in <see cref="Links"/> of the link under a position in window pixels, or -1. The camera is that of
    /// the text's canvas (null for a screen overlay, which every canvas here is).
    /// </summary>
    public int FindLink(Vector2 screenPosition, Camera? camera)
    {
        var canvas = Owner.GetComponentInParent<Canvas>();
        if (canvas == null || !Owner.ActiveInHierarchy)
        {
            return -1;
        }
        var p = canvas.ScreenToCanvas(screenPosition);
        var r = Rect.ComputedRect;
        var links = LayoutNow().Links;
        for (var i = 0; i < links.Count; i++)
        {
            foreach (var box in links[i].Rects)
            {
                if (box.Contains(p.X - r.X, p.Y - r.Y))
                {
                    return i;
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// True when the text is shown whole across its rectangle: no line left out or cut with an ellipsis, and none
    /// running past the sides.
    /// </summary>
    public bool ShownWhole => LayoutNow() is var l && !l.Shortened && l.ContentWidth <= Rect.ComputedRect.Width + 0.5f;

    /// <summary>Characters of the content that no font could draw (shown as boxes).</summary>
    public int MissingGlyphCount => LayoutNow().MissingGlyphs;

    /// <summary>The layout for the rectangle as last computed.</summary>
    internal TextLayout LayoutNow()
    {
        var r = Rect.ComputedRect;
        if (drawn == null || drawnVersion != version || !drawnWidth.Equals(r.Width) || !drawnHeight.Equals(r.Height))
        {
            drawn = TextLayoutEngine.Layout(Request(r.Width, r.Height, wrap || wrapsWhenNarrowed));
            (drawnVersion, drawnWidth, drawnHeight) = (version, r.Width, r.Height);
            if (drawn.MissingGlyphs > 0)
            {
                FontLibrary.Shared.ReportMissing(Owner?.Runtime?.Log);
            }
        }
        return drawn;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            version++;
            UiChange.Note(this);
        }
    }

    private (float Width, float Height) Measure(float width, bool wrapLines)
    {
        // Widths (unwrapped) and heights (at a width) are asked in turns by layout groups: one slot each.
        // Unwrapped lines do not depend on the width: one slot serves the width and every height asked of them.
        // Only the extent is kept: the glyphs are placed when the text is drawn.
        if (!wrapLines || float.IsInfinity(width))
        {
            if (unwrappedVersion != version)
            {
                unwrapped = TextLayoutEngine.Measure(MeasureRequest(float.PositiveInfinity, wrapLines));
                unwrappedVersion = version;
            }
            return unwrapped;
        }
        if (measuredVersion != version || !measuredWidth.Equals(width))
        {
            measured = TextLayoutEngine.Measure(MeasureRequest(width, wrapLines));
            (measuredVersion, measuredWidth) = (version, width);
        }
        return measured;
    }

    private TextRequest MeasureRequest(float width, bool wrapLines) =>
        Request(width, float.PositiveInfinity, wrapLines) with { Overflow = TextOverflow.Overflow, Align = TextAlign.TopLeft };

    private TextRequest Request(float width, float height, bool wrapLines) =>
        new(content, fontSize, bold, richText, wrapLines, alignment, overflow, lineSpacing, width, height);
}
