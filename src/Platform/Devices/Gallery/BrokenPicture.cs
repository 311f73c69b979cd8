using SkiaSharp;
using Dating.Platform.Ui;

namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// The mark of a picture file that cannot be shown (it does not decode, or cannot be read now): a picture sign
/// split by a crack, with a red cross. Drawn once per process and shared, so it is never released.
/// </summary>
public static class BrokenPicture
{
    private const int Side = 96;
    private static readonly Lazy<Sprite> Shared = new(() => Sprite.Whole(Draw()));

    /// <summary>The mark, as a sprite every caller may show.</summary>
    public static Sprite Mark => Shared.Value;

    /// <summary>True when a picture is the shared mark (which must not be released with a tile).</summary>
    public static bool IsMark(Picture? picture) => Shared.IsValueCreated && ReferenceEquals(picture, Shared.Value.Texture);

    private static Picture Draw() => PictureMaker.Draw(Side, Side, c =>
    {
        using var panel = PictureMaker.FillPaint(new Color(0.93f, 0.92f, 0.94f));
        c.DrawRoundRect(new SKRect(0, 0, Side, Side), 12, 12, panel);
        using var ink = new SKPaint
        {
            Color = PictureMaker.SkColor(new Color(0.55f, 0.54f, 0.6f)),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4,
            StrokeJoin = SKStrokeJoin.Round,
        };
        // The frame of a picture with a hill and a sun in it.
        c.DrawRoundRect(new SKRect(22, 26, 74, 70), 5, 5, ink);
        using var hillShape = new SKPathBuilder();
        hillShape.MoveTo(26, 66);
        hillShape.LineTo(42, 48);
        hillShape.LineTo(54, 60);
        hillShape.LineTo(62, 52);
        hillShape.LineTo(70, 62);
        using var hill = hillShape.Detach();
        c.DrawPath(hill, ink);
        c.DrawCircle(60, 38, 4, ink);
        // The crack, cut through in the panel's colour so the sign reads as broken.
        using var crackShape = new SKPathBuilder();
        crackShape.MoveTo(52, 20);
        crackShape.LineTo(44, 40);
        crackShape.LineTo(54, 50);
        crackShape.LineTo(46, 76);
        using var crack = crackShape.Detach();
        using var cut = new SKPaint
        {
            Color = PictureMaker.SkColor(new Color(0.93f, 0.92f, 0.94f)),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 6,
        };
        c.DrawPath(crack, cut);
        // A red badge with a cross, so the mark does not read as a plain picture at a glance.
        using var badge = PictureMaker.FillPaint(new Color(0.85f, 0.25f, 0.3f));
        c.DrawCircle(72, 72, 14, badge);
        using var cross = new SKPaint
        {
            Color = SKColors.White,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3.5f,
            StrokeCap = SKStrokeCap.Round,
        };
        c.DrawLine(66, 66, 78, 78, cross);
        c.DrawLine(78, 66, 66, 78, cross);
    });
}
