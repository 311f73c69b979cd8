using HarfBuzzSharp;
using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// One typeface with its metrics per unit of font size, a cache of advances, and the same font file opened for
/// shaping (glyph ids and advances in font units).
/// </summary>
internal sealed class FontFace
{
    private const float MeasureSize = 64f;
    private readonly SKFont measure;
    private const int TableSize = 0x800;
    private readonly Dictionary<int, float> advances = [];

    // Advances of the first code points (Latin, Greek, Cyrillic and the like) by index; NaN until measured.
    private readonly float[] table = CreateTable();
    private readonly Dictionary<int, ushort> glyphs = [];

    private HarfBuzzSharp.Font? shaper;

    public FontFace(int index, SKTypeface typeface, bool embolden, string? file = null, int fileIndex = 0)
    {
        Index = index;
        Typeface = typeface;
        Embolden = embolden;
        File = file;
        FileIndex = fileIndex;
        UnitsPerEm = Math.Max(1, typeface.UnitsPerEm);
        var tags = typeface.GetTableTags();
        HasColour = HasTable(tags, "CBDT") || HasTable(tags, "COLR") || HasTable(tags, "sbix");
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

    /// <summary>The font file the face was read from, when known (references are shaped from the same file).</summary>
    public string? File { get; }

    /// <summary>The face's index in its file (a collection holds several).</summary>
    public int FileIndex { get; }

    /// <summary>Font units per em: shaped advances divided by this are per unit of size.</summary>
    public int UnitsPerEm { get; }

    /// <summary>The face draws glyphs in colour (emoji), which are kept as colour pictures, not coverage.</summary>
    public bool HasColour { get; }

    /// <summary>The face opened for shaping, at a scale of one font unit.</summary>
    public HarfBuzzSharp.Font Shaper => shaper ??= OpenShaper();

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

    private HarfBuzzSharp.Font OpenShaper()
    {
        using var blob = OpenFontData(out var index);
        using var face = new Face(blob, index);
        var font = new HarfBuzzSharp.Font(face);
        font.SetFunctionsOpenType();
        font.SetScale(UnitsPerEm, UnitsPerEm);
        return font;
    }

    // The font's bytes for the shaper. A typeface read from a file has the file mapped already, and the shaper reads
    // that memory in place for as long as it lives: a copy of its own would keep the whole file on the heap for the
    // run (about 750 kB a face) where only the tables it reads are ever paged in. A typeface held some other way is
    // copied out.
    private Blob OpenFontData(out int index)
    {
        var stream = Typeface.OpenStream(out index);
        if (stream == null)
        {
            index = FileIndex;
            return File != null && System.IO.File.Exists(File) ? Blob.FromFile(File) : new Blob(0, 0, MemoryMode.ReadOnly);
        }
        var memory = stream.GetMemoryBase();
        if (memory != 0 && stream.Length > 0)
        {
            return new Blob(memory, stream.Length, MemoryMode.ReadOnly, stream.Dispose);
        }
        using (stream)
        using (var data = SKData.Create(stream))
        using (var copy = new MemoryStream(data.ToArray()))
        {
            return Blob.FromStream(copy);
        }
    }

    private static bool HasTable(uint[] tags, string tag)
    {
        var t = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        return Array.IndexOf(tags, t) >= 0;
    }

    private float Measure(int codepoint) => measure.GetGlyphWidths([Glyph(codepoint)])[0] / MeasureSize;

    private static float[] CreateTable()
    {
        var t = new float[TableSize];
        Array.Fill(t, float.NaN);
        return t;
    }
}
