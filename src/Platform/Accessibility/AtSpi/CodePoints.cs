using System.Text;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// Text offsets on the accessibility bus count characters (code points), while our strings count UTF-16 units:
/// an emoji is one offset there and two here.
/// </summary>
internal static class CodePoints
{
    /// <summary>How many code points the text has.</summary>
    public static int Count(string text) => ToOffset(text, text.Length);

    /// <summary>The code-point offset of a UTF-16 index.</summary>
    public static int ToOffset(string text, int index)
    {
        var n = 0;
        for (var i = 0; i < Math.Min(index, text.Length); i++)
        {
            if (!char.IsLowSurrogate(text[i]) || i == 0 || !char.IsHighSurrogate(text[i - 1]))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>The UTF-16 index of a code-point offset, clamped to the text; a negative offset means its end.</summary>
    public static int ToIndex(string text, int offset)
    {
        if (offset < 0)
        {
            return text.Length;
        }
        var i = 0;
        for (var n = 0; n < offset && i < text.Length; n++)
        {
            i += Rune.TryGetRuneAt(text, i, out var r) ? r.Utf16SequenceLength : 1;
        }
        return i;
    }

    /// <summary>The text between two code-point offsets (a negative end: to the end).</summary>
    public static string Slice(string text, int start, int end)
    {
        var a = ToIndex(text, Math.Max(0, start));
        var b = Math.Max(a, ToIndex(text, end));
        return text[a..b];
    }
}
