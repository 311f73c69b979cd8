using System.Runtime.InteropServices;
using SkiaSharp;

namespace Dating.Platform.Ui;

/// <summary>
/// Draws pictures with SkiaSharp for those who make their own: filled circles and rounded rectangles, centred glyph
/// text and sample photos. The app's own pictures are drawn by the app.
/// </summary>
public static class PictureMaker
{
    /// <summary>
    /// A picture drawn by a routine on a transparent canvas of the given size, when its pixels are first asked for
    /// (most of a scene's pictures wait in windows that may never open). Its pixels are premultiplied, as the canvas
    /// draws them and the window blends them.
    /// </summary>
    public static Picture Draw(int width, int height, Action<SKCanvas> draw)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new Picture(width, height, () => DrawNow(width, height, draw)) { Premultiplied = true };
    }

    private static byte[] DrawNow(int width, int height, Action<SKCanvas> draw)
    {
        // Drawn straight into the picture's own managed pixels: a native bitmap for each picture, freed once copied,
        // would leave its memory with the C heap for the rest of the run.
        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidOperationException($"No canvas of {width}x{height} can be made.");
            draw(surface.Canvas);
            surface.Flush();
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    /// <summary>A filled circle on a transparent square.</summary>
    public static Picture Circle(int size, Color fill) => Draw(size, size, c =>
    {
        using var p = FillPaint(fill);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, p);
    });

    /// <summary>A filled rounded rectangle.</summary>
    public static Picture RoundedRect(int width, int height, float radius, Color fill) => Draw(width, height, c =>
    {
        using var p = FillPaint(fill);
        c.DrawRoundRect(new SKRect(0, 0, width, height), radius, radius, p);
    });

    /// <summary>A sample photo: a soft gradient with a few circles and a caption, the same for the same seed.</summary>
    public static Picture SamplePhoto(int width, int height, int seed, string caption = "")
    {
        var rnd = new Random(seed);
        Color Pick() => new((float)rnd.NextDouble() * 0.6f + 0.3f, (float)rnd.NextDouble() * 0.6f + 0.3f, (float)rnd.NextDouble() * 0.6f + 0.3f);
        var top = Pick();
        var bottom = Pick();
        var blobs = Enumerable.Range(0, 5).Select(_ => (X: rnd.NextDouble(), Y: rnd.NextDouble(), R: rnd.NextDouble(), C: Pick())).ToArray();
        return Draw(width, height, c =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [SkColor(top), SkColor(bottom)], SKShaderTileMode.Clamp);
            using var bg = new SKPaint { Shader = shader };
            c.DrawRect(0, 0, width, height, bg);
            foreach (var b in blobs)
            {
                using var p = FillPaint(b.C.WithAlpha(0.45f));
                c.DrawCircle((float)b.X * width, (float)b.Y * height, (float)(0.1 + b.R * 0.25) * Math.Min(width, height), p);
            }
            if (!string.IsNullOrEmpty(caption))
            {
                DrawCentred(c, caption, width, height, Math.Min(width, height) * 0.12f, Color.White, bold: true);
            }
        });
    }

    /// <summary>Text in the fonts' faces (fallbacks for symbols and emoji included), centred on a w x h canvas.</summary>
    public static void DrawCentred(SKCanvas c, string text, float w, float h, float size, Color color, bool bold)
    {
        var lib = FontLibrary.Shared;
        using var paint = FillPaint(color);
        var runs = new List<(string S, SKFont Font, float Width)>();
        var total = 0f;
        lock (lib.Gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                var face = lib.Resolve(rune.Value, bold, out _);
                var font = new SKFont(face.Typeface, size) { Embolden = face.Embolden, Subpixel = true, Edging = SKFontEdging.Antialias };
                var s = rune.ToString();
                var adv = face.Advance(rune.Value) * size;
                runs.Add((s, font, adv));
                total += adv;
            }
            var metrics = lib.Regular;
            var baseline = h / 2 + (metrics.Ascent - metrics.Descent) * size / 2;
            var x = (w - total) / 2;
            foreach (var (s, font, adv) in runs)
            {
                c.DrawText(s, x, baseline, SKTextAlign.Left, font, paint);
                x += adv;
                font.Dispose();
            }
        }
    }

    /// <summary>An anti-aliased fill paint of the colour.</summary>
    public static SKPaint FillPaint(Color color) => new() { Color = SkColor(color), IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>The colour in SkiaSharp's 8-bit channels, rounded to the nearest step.</summary>
    public static SKColor SkColor(Color c) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));
}
