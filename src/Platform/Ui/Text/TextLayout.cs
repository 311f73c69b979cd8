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

    /// <summary>
    /// The caret's x before each visible character on its line, by character index (the right edge of a right to
    /// left character); the end has one more.
    /// </summary>
    public required float[] CharX { get; init; }

    /// <summary>The left edge of each character's cluster on its line.</summary>
    public required float[] CharLeft { get; init; }

    /// <summary>The right edge of each character's cluster on its line.</summary>
    public required float[] CharRight { get; init; }

    /// <summary>Per line (from its first character to its end), the characters in the order shown left to right.</summary>
    public required int[] Visual { get; init; }

    /// <summary>The line of each character, by character index; the end has one more.</summary>
    public required int[] CharLine { get; init; }

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; init; }

    /// <summary>Height of all lines shown.</summary>
    public float ContentHeight { get; init; }

    /// <summary>Characters that no face could draw.</summary>
    public int MissingGlyphs { get; init; }

    /// <summary>True when lines were left out or cut with an ellipsis to fit the box.</summary>
    public bool Shortened { get; init; }

    /// <summary>The caret's box before a character index (the end included).</summary>
    public RectF CaretRect(int index)
    {
        index = Math.Clamp(index, 0, CharX.Length - 1);
        var line = Lines[Math.Clamp(CharLine[index], 0, Lines.Count - 1)];
        return new RectF(CharX[index], line.Top, 0, line.Height);
    }

    /// <summary>The characters of a line in the order they are shown, left to right.</summary>
    public string VisualText(int line)
    {
        var l = Lines[line];
        var chars = new char[l.CharEnd - l.CharStart];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = Plain[Visual[l.CharStart + i]];
        }
        return new string(chars);
    }

    /// <summary>
    /// The boxes that show the characters [start, end) selected: on each line, one box for every stretch of them
    /// that sits side by side (a selection across a change of direction is in pieces).
    /// </summary>
    public List<RectF> SelectionRects(int start, int end)
    {
        var boxes = new List<RectF>();
        foreach (var line in Lines)
        {
            var a = Math.Max(start, line.CharStart);
            var b = Math.Min(end, line.CharEnd);
            if (a >= b)
            {
                continue;
            }
            var spans = new List<(float L, float R)>();
            for (var c = a; c < b; c++)
            {
                if (c == line.CharStart || CharLeft[c] != CharLeft[c - 1] || CharRight[c] != CharRight[c - 1] || c == a)
                {
                    spans.Add((CharLeft[c], CharRight[c]));
                }
            }
            spans.Sort((x, y) => x.L.CompareTo(y.L));
            var (from, to) = spans[0];
            for (var i = 1; i <= spans.Count; i++)
            {
                if (i < spans.Count && spans[i].L <= to + 0.01f)
                {
                    to = Math.Max(to, spans[i].R);
                    continue;
                }
                boxes.Add(new RectF(from, line.Top, to - from, line.Height));
                if (i < spans.Count)
                {
                    (from, to) = spans[i];
                }
            }
        }
        return boxes;
    }

    /// <summary>
    /// The caret position one step left (dir -1) or right (dir 1) of a position, as shown: through a change of
    /// direction the step goes to the neighbouring place on screen, not the neighbouring character. The candidates are
    /// the given stops (the starts of user-perceived characters) on the position's line; null at the line's edge.
    /// </summary>
    public int? VisualStep(int index, int dir, Func<int, bool> isStop)
    {
        index = Math.Clamp(index, 0, CharX.Length - 1);
        var li = Math.Clamp(CharLine[index], 0, Lines.Count - 1);
        var line = Lines[li];
        var here = CharX[index];
        int? best = null;
        var bestX = 0f;
        for (var c = line.CharStart; c <= line.CharEnd && c < CharX.Length; c++)
        {
            if (c == index || !isStop(c) || CharLine[c] != li)
            {
                continue;
            }
            var x = CharX[c];
            var ahead = dir > 0 ? x > here + 0.01f : x < here - 0.01f;
            if (ahead && (best == null || (dir > 0 ? x < bestX : x > bestX)))
            {
                best = c;
                bestX = x;
            }
        }
        return best;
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
