using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>
/// Draws portrait-like sample photos: a blurred scenery, a stylised person in front of it and a shaded band at the
/// foot, where the app lays the person's name and age over the photo. Everything is derived from the person's
/// identifier, so a redraw gives the same pictures.
/// </summary>
internal sealed partial class PortraitPainter
{
    public const int Width = 720;
    public const int Height = 960;

    private static readonly Scenery[] Sceneries = Enum.GetValues<Scenery>();

    /// <summary>Draws photo <paramref name="index"/> (0 = main photo) of a person as JPEG bytes.</summary>
    public byte[] Paint(SamplePerson person, Look look, int index, int quality = 80)
    {
        var rng = new Random(LookMaker.Seed(person.Id) + (index * 7919));
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;

        var scenery = Sceneries[(LookMaker.Seed(person.Id) + index) % Sceneries.Length];
        using (var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(5, 5) })
        {
            // The background is out of focus, as in a portrait taken with an open aperture.
            canvas.SaveLayer(blur);
            PaintScenery(canvas, scenery, look, rng);
            canvas.Restore();
        }

        PaintFigure(canvas, look, rng);
        PaintVignette(canvas);
        PaintFootShade(canvas);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private static void PaintVignette(SKCanvas canvas)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(Width / 2f, Height * 0.45f),
                Height * 0.75f,
                [SKColors.Transparent, SKColors.Transparent, new SKColor(0, 0, 0, 70)],
                [0f, 0.6f, 1f],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, Width, Height, paint);
    }

    private static void PaintFootShade(SKCanvas canvas)
    {
        using var band = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, Height - 230),
                new SKPoint(0, Height),
                [SKColors.Transparent, new SKColor(0, 0, 0, 150)],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, Height - 230, Width, 230, band);
    }

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    private static float Between(Random rng, float low, float high) => low + ((float)rng.NextDouble() * (high - low));
}
