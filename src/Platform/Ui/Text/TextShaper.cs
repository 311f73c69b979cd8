using HarfBuzzSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// Shapes runs with HarfBuzz word by word and keeps each word's result by face, direction and script, so that laying
/// out a text again (another width, a redraw) or another text with the same words (every message of a chat) shapes
/// nothing new. Words are split at spaces, across which neither joining, reordering nor our fonts' kerning reach.
/// Used under the font library's lock.
/// </summary>
internal static class TextShaper
{
    // A chat's vocabulary fits many times over; past it the cache starts again rather than grow without end.
    private const int MaxKept = 50_000;
    private static readonly Dictionary<(int Face, bool Rtl, uint Script), Dictionary<string, ShapedRun>> Kept = [];
    private static readonly HarfBuzzSharp.Buffer Scratch = new();
    private static readonly List<(int Offset, ShapedRun Shaped)> Segments = [];
    private static int keptCount;

    [ThreadStatic]
    private static long shapedOnThisThread;

    /// <summary>
    /// Words shaped so far on the calling thread (cache misses): what a test reads to see that a still frame shapes
    /// nothing, undisturbed by texts laid out on other threads.
    /// </summary>
    public static long ShapedOnThisThread => shapedOnThisThread;

    /// <summary>The shaped glyphs of the text in the face, right to left or not, in the script.</summary>
    public static ShapedRun Shape(FontFace face, ReadOnlySpan<char> text, bool rtl, Script script)
    {
        var segments = ShapeWords(face, text, rtl, script);
        return segments.Count == 1 ? segments[0].Shaped : Joined(rtl);
    }

    /// <summary>
    /// The text's words (and the spaces between them) shaped, in logical order, each with its offset in the text: what
    /// is read for widths without joining the glyphs into one run. Valid until the next call.
    /// </summary>
    public static List<(int Offset, ShapedRun Shaped)> ShapeWords(FontFace face, ReadOnlySpan<char> text, bool rtl, Script script)
    {
        var key = (face.Index, rtl, (uint)script);
        if (!Kept.TryGetValue(key, out var words))
        {
            words = new Dictionary<string, ShapedRun>(StringComparer.Ordinal);
            Kept[key] = words;
        }
        var lookup = words.GetAlternateLookup<ReadOnlySpan<char>>();
        Segments.Clear();
        for (var i = 0; i < text.Length;)
        {
            var space = text[i] == ' ';
            var end = i + 1;
            while (end < text.Length && (text[end] == ' ') == space)
            {
                end++;
            }
            var segment = text[i..end];
            if (!lookup.TryGetValue(segment, out var shaped))
            {
                shaped = ShapeNow(face, segment.ToString(), rtl, script);
                if (keptCount >= MaxKept)
                {
                    foreach (var kept in Kept.Values)
                    {
                        kept.Clear();
                    }
                    keptCount = 0;
                }
                lookup[segment] = shaped;
                keptCount++;
            }
            Segments.Add((i, shaped));
            i = end;
        }
        return Segments;
    }

    // The words side by side, in the order they are drawn (the last word first, right to left).
    private static ShapedRun Joined(bool rtl)
    {
        var n = 0;
        foreach (var (_, shaped) in Segments)
        {
            n += shaped.Glyphs.Length;
        }
        var glyphs = new uint[n];
        var clusters = new int[n];
        var advances = new float[n];
        var offsetX = new float[n];
        var offsetY = new float[n];
        var at = 0;
        for (var k = 0; k < Segments.Count; k++)
        {
            var (offset, shaped) = Segments[rtl ? Segments.Count - 1 - k : k];
            var count = shaped.Glyphs.Length;
            shaped.Glyphs.CopyTo(glyphs, at);
            shaped.Advances.CopyTo(advances, at);
            shaped.OffsetX.CopyTo(offsetX, at);
            shaped.OffsetY.CopyTo(offsetY, at);
            for (var g = 0; g < count; g++)
            {
                clusters[at + g] = shaped.Clusters[g] + offset;
            }
            at += count;
        }
        return new ShapedRun(glyphs, clusters, advances, offsetX, offsetY);
    }

    private static ShapedRun ShapeNow(FontFace face, string text, bool rtl, Script script)
    {
        shapedOnThisThread++;
        var buffer = Scratch;
        buffer.ClearContents();
        buffer.AddUtf16(text);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        if (Scripts.IsReal(script))
        {
            buffer.Script = script;
        }
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer, []);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var n = infos.Length;
        var glyphs = new uint[n];
        var clusters = new int[n];
        var advances = new float[n];
        var offsetX = new float[n];
        var offsetY = new float[n];
        var unit = 1f / face.UnitsPerEm;
        for (var i = 0; i < n; i++)
        {
            glyphs[i] = infos[i].Codepoint;
            clusters[i] = (int)infos[i].Cluster;
            advances[i] = positions[i].XAdvance * unit;
            offsetX[i] = positions[i].XOffset * unit;
            offsetY[i] = positions[i].YOffset * unit;
        }
        return new ShapedRun(glyphs, clusters, advances, offsetX, offsetY);
    }
}
