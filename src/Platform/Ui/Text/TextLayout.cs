namespace Dating.Platform.Ui;

/// <summary>A text laid out in a box: glyphs, lines, links and the extent of the content.</summary>
internal sealed class TextLayout
{
    /// <summary>The visible characters (the content without tags).</summary>
    public required string Plain { get; init; }

    /// <summary>The glyphs to draw (spaces and line breaks have none).</summary>
    public required List<PlacedGlyph> Glyphs { get; init; }

    /// <summary>The lines shown, top to bottom.</summary>
    public required List<LineInfo> Lines { get; init; }

    /// <summary>The link table.</summary>
    public required List<TextLink> Links { get; init; }

    /// <summary>Left x of each visible character on its line (for carets), by character index; the end has one more.</summary>
    public required float[] CharX { get; init; }

    /// <summary>The line of each character, by character index; the end has one more.</summary>
    public required int[] CharLine { get; init; }

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; init; }

    /// <summary>Height of all lines shown.</summary>
    public float ContentHeight { get; init; }

    /// <summary>Characters that no face could draw.</summary>
    public int MissingGlyphs { get; init; }

    /// <summary>The caret's box before a character index (the end included).</summary>
    public RectF CaretRect(int index)
    {
        index = Math.Clamp(index, 0, CharX.Length - 1);
        var line = Lines[Math.Clamp(CharLine[index], 0, Lines.Count - 1)];
        return new RectF(CharX[index], line.Top, 0, line.Height);
    }

    /// <summary>The character index nearest to a point relative to the text's rectangle.</summary>
    public int IndexAt(float x, float y)
    {
        var li = 0;
        for (var i = 0; i < Lines.Count; i++)
        {
            if (y >= Lines[i].Top)
            {
                li = i;
            }
        }
        var line = Lines[li];
        var best = line.CharStart;
        var bestDist = float.MaxValue;
        for (var c = line.CharStart; c <= line.CharEnd && c < CharX.Length; c++)
        {
            var d = MathF.Abs(CharX[c] - x);
            if (d < bestDist)
            {
                bestDist = d;
                best = c;
            }
        }
        return best;
    }
}
