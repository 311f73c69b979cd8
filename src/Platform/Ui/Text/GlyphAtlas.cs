using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// Glyphs rasterised on demand at the pixel size they are shown at, packed in rows into atlas pages: pages of
/// coverage (drawn as white with that alpha, tinted) for outlines, and premultiplied colour pages for the glyphs of
/// colour faces (emoji), which keep their own colours. Shared by all runtimes; pages are never released.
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
    private readonly Dictionary<(int Face, uint Glyph, int HalfPixels), GlyphSlot> slots = [];
    private readonly Dictionary<(int Face, int HalfPixels), SKFont> fonts = [];
    private readonly Shelves coverage = new(PictureFormat.Coverage);
    private readonly Shelves colour = new(PictureFormat.Rgba);

    /// <summary>The atlas every text uses.</summary>
    public static GlyphAtlas Shared => SharedAtlas.Value;

    /// <summary>A glyph of a face at a pixel size (rounded to half pixels), rasterised when first asked.</summary>
    public GlyphSlot Get(FontFace face, uint glyph, float pixelSize)
    {
        var half = Math.Max(2, (int)MathF.Round(pixelSize * 2));
        var key = (face.Index, glyph, half);
        if (slots.TryGetValue(key, out var slot))
        {
            return slot;
        }
        slot = face.HasColour ? RasteriseColour(face, (ushort)glyph, half) : Rasterise(face, (ushort)glyph, half);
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

    private GlyphSlot Rasterise(FontFace face, ushort glyph, int half)
    {
        var font = FontFor(face, half);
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
        return coverage.Put(bmp, left, top, colour: false);
    }

    // Bitmap and layered colour glyphs have no outline: Skia draws them, in their colours, premultiplied.
    private GlyphSlot RasteriseColour(FontFace face, ushort glyph, int half)
    {
        var font = FontFor(face, half);
        var bounds = new SKRect[1];
        font.GetGlyphWidths([glyph], null, bounds);
        var b = bounds[0];
        var left = (int)MathF.Floor(b.Left) - Pad;
        var top = (int)MathF.Floor(b.Top) - Pad;
        var w = (int)MathF.Ceiling(b.Right) + Pad - left;
        var h = (int)MathF.Ceiling(b.Bottom) + Pad - top;
        if (b.IsEmpty || w <= 0 || h <= 0 || w > PageSize || h > PageSize)
        {
            return default;
        }
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true })
        using (var builder = new SKTextBlobBuilder())
        {
            var run = builder.AllocateRun(font, 1, -left, -top);
            run.Glyphs[0] = glyph;
            using var blob = builder.Build();
            if (blob != null)
            {
                canvas.DrawText(blob, 0, 0, paint);
            }
        }
        return colour.Put(bmp, left, top, colour: true);
    }

    // Pages of one format filled shelf by shelf, left to right.
    private sealed class Shelves(PictureFormat format)
    {
        private readonly List<Picture> pages = [];
        private int shelfX;
        private int shelfY;
        private int shelfHeight;
        private int pageSide;

        public GlyphSlot Put(SKBitmap bmp, int left, int top, bool colour)
        {
            var w = bmp.Width;
            var h = bmp.Height;
            var bytes = format == PictureFormat.Coverage ? 1 : 4;
            var (page, x, y) = Allocate(w, h);
            var src = bmp.GetPixelSpan();
            var dst = page.Pixels!.AsSpan();
            for (var row = 0; row < h; row++)
            {
                src.Slice(row * bmp.RowBytes, w * bytes).CopyTo(dst.Slice(((y + row) * page.Width + x) * bytes, w * bytes));
            }
            page.Touch();
            return new GlyphSlot(page, new RectF(x, y, w, h), left, top, colour);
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
                var bytes = format == PictureFormat.Coverage ? 1 : 4;
                pages.Add(new Picture(pageSide, pageSide, new byte[pageSide * pageSide * bytes], format) { Premultiplied = true });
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
}
