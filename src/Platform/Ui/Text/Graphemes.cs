using System.Globalization;

namespace Dating.Platform.Ui;

/// <summary>
/// Boundaries of user-perceived characters (extended grapheme clusters): an emoji with its modifiers and joiners, a
/// letter with its combining marks, a Hangul syllable of jamo, "\r\n". Editing steps and cuts only at these.
/// </summary>
internal static class Graphemes
{
    /// <summary>The start of the cluster before <paramref name="index"/> (0 at the start).</summary>
    public static int Previous(string text, int index)
    {
        var previous = 0;
        for (var i = 0; i < index && i < text.Length; i += Length(text, i))
        {
            previous = i;
        }
        return previous;
    }

    /// <summary>The end of the cluster that starts at or holds <paramref name="index"/> (the text's end at the end).</summary>
    public static int Next(string text, int index)
    {
        var i = Start(text, index);
        return i >= text.Length ? text.Length : i + Length(text, i);
    }

    /// <summary>The start of the cluster that holds <paramref name="index"/>.</summary>
    public static int Start(string text, int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }
        var start = 0;
        for (var i = 0; i <= index; i += Length(text, i))
        {
            start = i;
        }
        return start;
    }

    /// <summary>For each index of the text (its end included), whether a caret may stand there.</summary>
    public static bool[] Boundaries(string text)
    {
        var at = new bool[text.Length + 1];
        for (var i = 0; i < text.Length; i += Length(text, i))
        {
            at[i] = true;
        }
        at[text.Length] = true;
        return at;
    }

    /// <summary>The longest start of <paramref name="text"/> of at most <paramref name="max"/> units that ends on a boundary.</summary>
    public static int CutAtMost(string text, int max)
    {
        var end = 0;
        for (var i = 0; i < text.Length; i += Length(text, i))
        {
            var next = i + Length(text, i);
            if (next > max)
            {
                break;
            }
            end = next;
        }
        return end;
    }

    private static int Length(string text, int i) => Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i)));
}
