using HarfBuzzSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// Shapes runs with HarfBuzz and keeps the results by face, direction, script and text, so that laying out a text
/// again (another width, a redraw, the same message twice) shapes nothing. Used under the font library's lock.
/// </summary>
internal static class TextShaper
{
    // A chat of thousands of messages fits; past it the cache starts again rather than grow without end.
    private const int MaxKept = 50_000;
    private static readonly Dictionary<(int Face, bool Rtl, uint Script, string Text), ShapedRun> Kept = [];
    private static readonly HarfBuzzSharp.Buffer Scratch = new();

    [ThreadStatic]
    private static long shapedOnThisThread;

    /// <summary>
    /// Runs shaped so far on the calling thread (cache misses): what a test reads to see that a still frame shapes
    /// nothing, undisturbed by texts laid out on other threads.
    /// </summary>
    public static long ShapedOnThisThread => shapedOnThisThread;

    /// <summary>The shaped glyphs of the text in the face, right to left or not, in the script.</summary>
    public static ShapedRun Shape(FontFace face, string text, bool rtl, Script script)
    {
        var key = (face.Index, rtl, (uint)script, text);
        if (Kept.TryGetValue(key, out var known))
        {
            return known;
        }
        var run = ShapeNow(face, text, rtl, script);
        if (Kept.Count >= MaxKept)
        {
            Kept.Clear();
        }
        Kept[key] = run;
        return run;
    }

    private static ShapedRun ShapeNow(FontFace face, string text, bool rtl, Script script)
    {
        shapedOnThisThread++;
        var buffer = Scratch;
        buffer.ClearContents();
        buffer.AddUtf16(text);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        if (script != Script.Common && script != Script.Inherited && script != Script.Unknown)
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
