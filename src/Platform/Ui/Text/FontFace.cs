using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>One typeface with its metrics per unit of font size and a cache of advances.</summary>
internal sealed class FontFace
{
    private const float MeasureSize = 64f;
    private readonly SKFont measure;
    private readonly Dictionary<int, float> advances = [];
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
        if (!advances.TryGetValue(codepoint, out var a))
        {
            var g = Glyph(codepoint);
            a = measure.GetGlyphWidths([g])[0] / MeasureSize;
            advances[codepoint] = a;
        }
        return a;
    }
}
