namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>The pieces of a text a screen reader asks for by offset: a character, a word, or a line.</summary>
internal enum TextUnitKind
{
    Character,
    Word,
    Line,
}

/// <summary>Finds the piece of a text around an offset (in code points).</summary>
internal static class TextUnit
{
    /// <summary>The kind of piece named by a boundary type (character, word start or end, sentence, line).</summary>
    public static TextUnitKind FromBoundary(uint boundary) => boundary switch
    {
        0 => TextUnitKind.Character,
        1 or 2 => TextUnitKind.Word,
        _ => TextUnitKind.Line,
    };

    /// <summary>The kind of piece named by a granularity (character, word, sentence, line, paragraph).</summary>
    public static TextUnitKind FromGranularity(uint granularity) => granularity switch
    {
        0 => TextUnitKind.Character,
        1 => TextUnitKind.Word,
        _ => TextUnitKind.Line,
    };

    /// <summary>Where the piece around the offset starts and ends, in code points.</summary>
    public static (int Start, int End) Around(string text, int offset, TextUnitKind kind)
    {
        var runes = text.EnumerateRunes().ToArray();
        var at = Math.Clamp(offset, 0, runes.Length);
        switch (kind)
        {
            case TextUnitKind.Character:
                return at < runes.Length ? (at, at + 1) : (at, at);
            case TextUnitKind.Word:
            {
                // A word and the spaces after it, as a reader steps through them.
                var start = at;
                while (start > 0 && !IsSpace(runes[start - 1]))
                {
                    start--;
                }
                var end = at;
                while (end < runes.Length && !IsSpace(runes[end]))
                {
                    end++;
                }
                while (end < runes.Length && IsSpace(runes[end]))
                {
                    end++;
                }
                return (start, end);
            }
            default:
            {
                var start = at;
                while (start > 0 && runes[start - 1].Value != '\n')
                {
                    start--;
                }
                var end = at;
                while (end < runes.Length && runes[end].Value != '\n')
                {
                    end++;
                }
                return (start, Math.Min(runes.Length, end + 1));
            }
        }
    }

    private static bool IsSpace(System.Text.Rune r) => System.Text.Rune.IsWhiteSpace(r);
}
