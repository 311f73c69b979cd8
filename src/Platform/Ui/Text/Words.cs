namespace Dating.Platform.Ui;

/// <summary>
/// Word steps for editing (Ctrl with the arrows, Backspace and Delete), between the word boundaries of UAX #29: a word
/// of any script (Thai and Japanese words found by the system's dictionaries), a mark of punctuation or an emoji is
/// one stop; runs of spaces are stepped over.
/// </summary>
internal static class Words
{
    /// <summary>The start of the last word before <paramref name="index"/> (or of the one it is in); 0 when none.</summary>
    public static int Previous(string text, int index)
    {
        var previous = 0;
        foreach (var start in Starts(text))
        {
            if (start >= index)
            {
                break;
            }
            previous = start;
        }
        return previous;
    }

    /// <summary>The start of the first word after <paramref name="index"/>; the text's end when none.</summary>
    public static int Next(string text, int index)
    {
        foreach (var start in Starts(text))
        {
            if (start > index)
            {
                return start;
            }
        }
        return text.Length;
    }

    // Where the pieces between word boundaries start, spaces left out, in order.
    private static List<int> Starts(string text)
    {
        var at = new bool[text.Length + 1];
        var lib = FontLibrary.Shared;
        lock (lib.Gate)
        {
            Icu.WordBoundaries(text, at);
        }
        var starts = new List<int>();
        for (var start = 0; start < text.Length;)
        {
            var end = start + 1;
            while (end < text.Length && !at[end])
            {
                end++;
            }
            if (!text.AsSpan(start, end - start).IsWhiteSpace())
            {
                starts.Add(start);
            }
            start = end;
        }
        return starts;
    }
}
