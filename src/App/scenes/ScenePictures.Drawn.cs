/*
 * Draws the heart, text symbol and photo placeholder as plain pictures, at exactly the pixel size
 * asked for. Heart and PhotoPlaceholder in the class's other half double the layout size first and
 * wrap the result in a sprite. Shapes are set as fractions of the size, so they look alike at any
 * scale.
 */
using Dating.Platform;
using Dating.Platform.Ui;
using SkiaSharp;

namespace Dating.App;

public static partial class ScenePictures
{
    /// <summary>A heart: filled when on, outlined when off.</summary>
    internal static Picture HeartPicture(int size, Color color, bool filled) => PictureMaker.Draw(size, size, c =>
    {
        using var p = PictureMaker.FillPaint(color);
        if (!filled)
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = Math.Max(1.5f, size / 12f);
        }
        // A stroke spills half its width over the path, so the outline is inset by a full width.
        // At 72 pixels the stroke and inset are both 6, while the filled heart is inset by 4.32.
        // Below 18 pixels the stroke stays at 1.5.
        var inset = filled ? size * 0.06f : p.StrokeWidth;
        using var path = LikeHeartPath(size, inset);
        c.DrawPath(path, p);
    });

    /// <summary>Glyph text (a symbol such as + or ×, or a few letters) centred on a square, over an optional circle.</summary>
    internal static Picture SymbolPicture(string text, int size, Color color, Color? circle = null) => PictureMaker.Draw(size, size, c =>
    {
        if (circle is { } bg)
        {
            using var bp = PictureMaker.FillPaint(bg);
            c.DrawCircle(size / 2f, size / 2f, size / 2f, bp);
        }
        // Inside a circle the text shrinks from 0.8 to 0.5 of the size, so that it stays within
        // the edge.
        PictureMaker.DrawCentred(c, text, size, size, size * (circle == null ? 0.8f : 0.5f), color, bold: circle != null);
    });

    /// <summary>A photo placeholder: a panel with a simple picture sign (a hill and a sun).</summary>
    internal static Picture PlaceholderPicture(int width, int height, Color background, Color foreground) => PictureMaker.Draw(width, height, c =>
    {
        c.Clear(PictureMaker.SkColor(background));
        using var p = PictureMaker.FillPaint(foreground);
        // Measuring by the shorter side keeps the sign undistorted on oblong panels. At 400 by 400
        // the sun sits at (248, 152) with radius 28, and the hill runs from 88 to 312.
        var m = Math.Min(width, height);
        var cx = width / 2f;
        var cy = height / 2f;
        c.DrawCircle(cx + m * 0.12f, cy - m * 0.12f, m * 0.07f, p);
        using var hillShape = new SKPathBuilder();
        hillShape.MoveTo(cx - m * 0.28f, cy + m * 0.2f);
        hillShape.LineTo(cx - m * 0.08f, cy - m * 0.04f);
        hillShape.LineTo(cx + m * 0.04f, cy + m * 0.08f);
        hillShape.LineTo(cx + m * 0.12f, cy + m * 0.01f);
        hillShape.LineTo(cx + m * 0.28f, cy + m * 0.2f);
        hillShape.Close();
        using var hill = hillShape.Detach();
        c.DrawPath(hill, p);
    });

    // The like control's heart, a little rounder than the logo's.
    private static SKPath LikeHeartPath(int size, float inset)
    {
        var s = size - 2 * inset;
        using var path = new SKPathBuilder();
        var x = inset;
        var y = inset + s * 0.05f;
        // The curve starts at the bottom tip, climbs the left side to the notch and returns down
        // the right. The right half mirrors the left (0.1 against 0.9), so change both together.
        // With size 72 and inset 6, the tip is at (36, 64.2) and the notch at (36, 21).
        path.MoveTo(x + s * 0.5f, y + s * 0.92f);
        path.CubicTo(x + s * 0.1f, y + s * 0.62f, x - s * 0.02f, y + s * 0.35f, x + s * 0.1f, y + s * 0.16f);
        path.CubicTo(x + s * 0.22f, y - s * 0.02f, x + s * 0.45f, y + s * 0.0f, x + s * 0.5f, y + s * 0.2f);
        path.CubicTo(x + s * 0.55f, y + s * 0.0f, x + s * 0.78f, y - s * 0.02f, x + s * 0.9f, y + s * 0.16f);
        path.CubicTo(x + s * 1.02f, y + s * 0.35f, x + s * 0.9f, y + s * 0.62f, x + s * 0.5f, y + s * 0.92f);
        path.Close();
        // The detached path outlives the builder and belongs to the caller, which must dispose it.
        return path.Detach();
    }
}
