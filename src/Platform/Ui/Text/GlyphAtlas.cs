using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// Glyphs rasterised on demand at the pixel size they are shown at, packed in rows into atlas pages of coverage
/// (drawn as white with that alpha, tinted). Shared by all runtimes; pages are never released.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Side of a page in pixels, and so the largest glyph.</summary>
    public const int PageSize = 1024;

    /// <summary>
    /// Side of the first page: a screen or two of text needs a few hundred glyphs, a sixteenth of a whole page, and
    /// a page is held three times over (here, in the window's texture and in the GL driver's copy of it).
    /// </summary>
    public const int FirstPageSize = 512;
    private const int Pad = 1;
    private static readonly Lazy<GlyphAtlas> SharedAtlas = new(() => new GlyphAtlas());
    private readonly Dictionary<(int Face, int Codepoint, int HalfPixels), GlyphSlot> slots = [];
    private readonly List<Picture> pages = [];
    private readonly Dictionary<(int Face, int HalfPixels), SKFont> fonts = [];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;
    private int pageSide;

    /// <summary>The atlas every text uses.</summary>
    public static GlyphAtlas Shared => SharedAtlas.Value;

    /// <summary>The glyph of a code point in a face at a pixel size (rounded to half pixels), rasterised when first asked.</summary>
    public GlyphSlot Get(FontFace face, int codepoint, float pixelSize)
    {
        var half = Math.Max(2, (int)MathF.Round(pixelSize * 2));
        var key = (face.Index, codepoint, half);
        if (slots.TryGetValue(key, out var slot))
        {
            return slot;
        }
        slot = Rasterise(face, codepoint, half);
        slots[key] = slot;
        return slot;
    }

    private SKFont FontFor(FontFace face, int half)
    {
        if (!fonts.TryGetValue((face.Index, half), out var font))
        {
            font = new SKFont(face.Typeface, half / 2f)
            {
                Subpixel = true,
                Hinting = SKFontHinting.Slight,
                Edging = SKFontEdging.Antialias,
                Embolden = face.Embolden,
            };
            fonts[(face.Index, half)] = font;
        }
        return font;
    }

    private GlyphSlot Rasterise(FontFace face, int codepoint, int half)
    {
        var font = FontFor(face, half);
        var glyph = face.Glyph(codepoint);
        using var path = font.GetGlyphPath(glyph);
        if (path == null || path.IsEmpty)
        {
            return default;
        }
        var b = path.Bounds;
        var left = (int)MathF.Floor(b.Left) - Pad;
        var top = (int)MathF.Floor(b.Top) - Pad;
        var w = (int)MathF.Ceiling(b.Right) + Pad - left;
        var h = (int)MathF.Ceiling(b.Bottom) + Pad - top;
        if (w <= 0 || h <= 0 || w > PageSize || h > PageSize)
        {
            return default;
        }
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }
        var (page, x, y) = Allocate(w, h);
        var src = bmp.GetPixelSpan();
        var dst = page.Pixels!.AsSpan();
        for (var row = 0; row < h; row++)
        {
            src.Slice(row * bmp.RowBytes, w).CopyTo(dst.Slice((y + row) * page.Width + x, w));
        }
        page.Touch();
        return new GlyphSlot(page, new RectF(x, y, w, h), left, top);
    }

    private (Picture Page, int X, int Y) Allocate(int w, int h)
    {
        if (pages.Count == 0 || shelfX + w > pageSide)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + h > pageSide || w > pageSide)
        {
            pageSide = pages.Count == 0 && w <= FirstPageSize && h <= FirstPageSize ? FirstPageSize : PageSize;
            pages.Add(new Picture(pageSide, pageSide, new byte[pageSide * pageSide], PictureFormat.Coverage));
            shelfX = 0;
            shelfY = 0;
            shelfHeight = 0;
        }
        var at = (pages[^1], shelfX, shelfY);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }
}
