using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>One typeface with its metrics per unit of font size and a cache of advances.</summary>
internal sealed class FontFace
{
    private const float MeasureSize = 64f;
    private readonly SKFont measure;
    private const int TableSize = 0x800;
    private readonly Dictionary<int, float> advances = [];

    // Advances of the first code points (Latin, Greek, Cyrillic and the like) by index; NaN until measured.
    private readonly float[] table = CreateTable();
    private readonly Dictionary<int, ushort> glyphs = [];

    public FontFace(int index, SKTypeface typeface, bool embolden)
    {
        Index = index;
        Typeface = typeface;
        Embolden = embolden;
        measure = new SKFont(typeface, MeasureSize)
        {
            LinearMetrics = true,
            Subpixel = true,
            Hinting = SKFontHinting.None,
            Embolden = embolden,
        };
        var m = measure.Metrics;
        Ascent = -m.Ascent / MeasureSize;
        Descent = m.Descent / MeasureSize;
        Spacing = Math.Max(Ascent + Descent, measure.Spacing / MeasureSize);
    }

    /// <summary>Position in the library's face list.</summary>
    public int Index { get; }

    /// <summary>The typeface.</summary>
    public SKTypeface Typeface { get; }

    /// <summary>Drawn thicker (a bold stand-in for a face without a bold variant).</summary>
    public bool Embolden { get; }

    /// <summary>Height above the baseline per unit of size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline per unit of size.</summary>
    public float Descent { get; }

    /// <summary>Distance between baselines per unit of size.</summary>
    public float Spacing { get; }

    /// <summary>The glyph of a code point, 0 when the face lacks it.</summary>
    public ushort Glyph(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var g))
        {
            g = measure.GetGlyph(codepoint);
            glyphs[codepoint] = g;
        }
        return g;
    }

    /// <summary>The advance of a code point per unit of size.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < TableSize)
        {
            var known = table[codepoint];
            if (float.IsNaN(known))
            {
                known = Measure(codepoint);
                table[codepoint] = known;
            }
            return known;
        }
        if (!advances.TryGetValue(codepoint, out var a))
        {
            a = Measure(codepoint);
            advances[codepoint] = a;
        }
        return a;
    }

    private float Measure(int codepoint) => measure.GetGlyphWidths([Glyph(codepoint)])[0] / MeasureSize;

    private static float[] CreateTable()
    {
        var t = new float[TableSize];
        Array.Fill(t, float.NaN);
        return t;
    }
}
