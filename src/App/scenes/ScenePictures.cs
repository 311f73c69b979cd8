using Dating.Platform;
using Dating.Platform.Ui;
using SkiaSharp;

namespace Dating.App;

/// <summary>
/// The pictures "MainScene" draws for itself: gender icons, default avatars, the like heart on and off, photo
/// placeholders, the round button faces and their symbols, the shade under the card's texts and the logo. Drawn
/// at twice to three times their size on the canvas, so they stay sharp on scaled displays.
/// </summary>
public static partial class ScenePictures
{
    /// <summary>The house rose, the accent of the app.</summary>
    public static readonly Color Rose = Color.FromHex("#e8466b");

    /// <summary>The deep rose of pressed and dark accents.</summary>
    public static readonly Color DeepRose = Color.FromHex("#b8284d");

    /// <summary>Ink: the colour of body text.</summary>
    public static readonly Color Ink = Color.FromHex("#23212b");

    /// <summary>Muted text.</summary>
    public static readonly Color Muted = Color.FromHex("#8a8794");

    /// <summary>The screen background.</summary>
    public static readonly Color Paper = Color.FromHex("#f7f2f5");

    /// <summary>The blue of the male icon.</summary>
    public static readonly Color Sky = Color.FromHex("#3d8bd9");

    /// <summary>The green of the next control.</summary>
    public static readonly Color Mint = Color.FromHex("#2fb67c");

    // Pictures are drawn at twice their size in the layout: sharp on displays of up to twice the density, and on a
    // normal display minified by two, which bilinear filtering (no mipmaps) does without the jagged edges of three.
    private const int Px = 2;

    /// <summary>A filled circle, for round button faces.</summary>
    public static Sprite Disc(int size, Color fill) => Sprite.Whole(PictureMaker.Circle(size * Px, fill));

    /// <summary>A filled circle with a soft ring, for the large controls.</summary>
    public static Sprite RingedDisc(int size, Color fill, Color ring) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = size * Px;
        using var r = PictureMaker.FillPaint(ring);
        c.DrawCircle(s / 2f, s / 2f, s / 2f, r);
        using var f = PictureMaker.FillPaint(fill);
        c.DrawCircle(s / 2f, s / 2f, s / 2f - s * 0.06f, f);
    }));

    /// <summary>A rounded rectangle face.</summary>
    public static Sprite Pill(int width, int height, Color fill) =>
        Sprite.Whole(PictureMaker.RoundedRect(width * Px, height * Px, height * Px / 2f, fill));

    /// <summary>
    /// A corner mask that rounds a photo: the colour outside a quarter circle, clear inside. Corner 0 is top-left,
    /// 1 top-right, 2 bottom-left, 3 bottom-right.
    /// </summary>
    public static Sprite Corner(int size, Color outside, int corner) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = (float)(size * Px);
        c.Clear(PictureMaker.SkColor(outside));
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        var cx = corner % 2 == 0 ? s : 0;
        var cy = corner < 2 ? s : 0;
        c.DrawCircle(cx, cy, s, hole);
    }));

    /// <summary>The female gender icon: the symbol on a rose disc.</summary>
    public static Sprite FemaleIcon(int size) => Sprite.Whole(GenderSymbol(size * Px, Rose, female: true));

    /// <summary>The male gender icon: the symbol on a blue disc.</summary>
    public static Sprite MaleIcon(int size) => Sprite.Whole(GenderSymbol(size * Px, Sky, female: false));

    /// <summary>A default avatar: a head-and-shoulders outline on a soft disc.</summary>
    public static Sprite DefaultAvatar(int size, Color tone) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = (float)(size * Px);
        using var bg = PictureMaker.FillPaint(tone.WithAlpha(0.25f));
        c.DrawCircle(s / 2, s / 2, s / 2, bg);
        using var fg = PictureMaker.FillPaint(tone);
        c.Save();
        using var clipShape = new SKPathBuilder();
        clipShape.AddCircle(s / 2, s / 2, s / 2);
        using var clip = clipShape.Detach();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawCircle(s / 2, s * 0.4f, s * 0.18f, fg);
        c.DrawOval(new SKRect(s * 0.18f, s * 0.64f, s * 0.82f, s * 1.2f), fg);
        c.Restore();
    }));

    /// <summary>The like heart: filled rose when on, a rose outline when off.</summary>
    public static Sprite Heart(int size, bool on) => Sprite.Whole(HeartPicture(size * Px, Rose, on));

    /// <summary>A photo placeholder: a soft panel with a picture sign.</summary>
    public static Sprite PhotoPlaceholder(int width, int height) =>
        Sprite.Whole(PlaceholderPicture(width * 2, height * 2, Color.FromHex("#ece6ea"), Color.FromHex("#cfc6cc")));

    /// <summary>The shade under the card's texts: clear at the top, dark at the bottom.</summary>
    public static Sprite Shade(int width, int height) => Sprite.Whole(PictureMaker.Draw(width, height, c =>
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
            [new SKColor(0, 0, 0, 0), new SKColor(8, 4, 12, 120), new SKColor(8, 4, 12, 225)], [0f, 0.4f, 0.85f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, width, height, p);
    }));

    /// <summary>The logo: a white heart on a rose disc.</summary>
    public static Sprite Logo(int size) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = (float)(size * Px);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s), [PictureMaker.SkColor(Rose), PictureMaker.SkColor(DeepRose)], SKShaderTileMode.Clamp);
        using var bg = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(s / 2, s / 2, s / 2, bg);
        using var heart = HeartPath(s * 0.26f, s * 0.3f, s * 0.48f);
        using var w = PictureMaker.FillPaint(Color.White);
        c.DrawPath(heart, w);
    }));

    /// <summary>The logo the other way round: a rose heart on a white disc, for rose backgrounds.</summary>
    public static Sprite LogoOnRose(int size) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = (float)(size * Px);
        using var bg = PictureMaker.FillPaint(Color.White);
        c.DrawCircle(s / 2, s / 2, s / 2, bg);
        using var heart = HeartPath(s * 0.26f, s * 0.3f, s * 0.48f);
        using var r = PictureMaker.FillPaint(Rose);
        c.DrawPath(heart, r);
    }));

    /// <summary>A vertical gradient from one colour to another, for full-screen backgrounds.</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom) => Sprite.Whole(PictureMaker.Draw(width, height, c =>
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width * 0.3f, height), [PictureMaker.SkColor(top), PictureMaker.SkColor(bottom)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, width, height, p);
    }));

    /// <summary>A symbol of the controls, drawn with round strokes in a colour.</summary>
    public static Sprite Symbol(Glyph glyph, int size, Color color) => Sprite.Whole(PictureMaker.Draw(size * Px, size * Px, c =>
    {
        var s = (float)(size * Px);
        using var p = PictureMaker.FillPaint(color);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = s * 0.1f;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        switch (glyph)
        {
            case Glyph.Cross:
                c.DrawLine(s * 0.27f, s * 0.27f, s * 0.73f, s * 0.73f, p);
                c.DrawLine(s * 0.73f, s * 0.27f, s * 0.27f, s * 0.73f, p);
                break;
            case Glyph.Back:
            {
                using var pathShape = new SKPathBuilder();
                pathShape.MoveTo(s * 0.42f, s * 0.25f);
                pathShape.LineTo(s * 0.22f, s * 0.45f);
                pathShape.LineTo(s * 0.42f, s * 0.65f);
                using var path = pathShape.Detach();
                c.DrawPath(path, p);
                using var arcShape = new SKPathBuilder();
                arcShape.MoveTo(s * 0.24f, s * 0.45f);
                arcShape.LineTo(s * 0.58f, s * 0.45f);
                arcShape.QuadTo(s * 0.8f, s * 0.45f, s * 0.8f, s * 0.63f);
                arcShape.QuadTo(s * 0.8f, s * 0.8f, s * 0.6f, s * 0.8f);
                using var arc = arcShape.Detach();
                c.DrawPath(arc, p);
                break;
            }
            case Glyph.Next:
            {
                using var pathShape = new SKPathBuilder();
                pathShape.MoveTo(s * 0.22f, s * 0.5f);
                pathShape.LineTo(s * 0.76f, s * 0.5f);
                pathShape.MoveTo(s * 0.55f, s * 0.28f);
                pathShape.LineTo(s * 0.77f, s * 0.5f);
                pathShape.LineTo(s * 0.55f, s * 0.72f);
                using var path = pathShape.Detach();
                c.DrawPath(path, p);
                break;
            }
            case Glyph.Chat:
            {
                p.StrokeWidth = s * 0.08f;
                using var pathShape = new SKPathBuilder();
                pathShape.AddRoundRect(new SKRoundRect(new SKRect(s * 0.16f, s * 0.2f, s * 0.84f, s * 0.68f), s * 0.14f, s * 0.14f));
                using var path = pathShape.Detach();
                c.DrawPath(path, p);
                using var tailShape = new SKPathBuilder();
                tailShape.MoveTo(s * 0.32f, s * 0.68f);
                tailShape.LineTo(s * 0.28f, s * 0.84f);
                tailShape.LineTo(s * 0.48f, s * 0.68f);
                using var tail = tailShape.Detach();
                c.DrawPath(tail, p);
                p.Style = SKPaintStyle.Fill;
                foreach (var x in new[] { 0.35f, 0.5f, 0.65f })
                {
                    c.DrawCircle(s * x, s * 0.44f, s * 0.045f, p);
                }
                break;
            }
            case Glyph.Info:
                p.Style = SKPaintStyle.Fill;
                c.DrawCircle(s * 0.5f, s * 0.26f, s * 0.075f, p);
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = s * 0.12f;
                c.DrawLine(s * 0.5f, s * 0.46f, s * 0.5f, s * 0.76f, p);
                break;
            case Glyph.Menu:
                p.Style = SKPaintStyle.Fill;
                foreach (var x in new[] { 0.25f, 0.5f, 0.75f })
                {
                    c.DrawCircle(s * x, s * 0.5f, s * 0.07f, p);
                }
                break;
            case Glyph.Flag:
            {
                p.StrokeWidth = s * 0.08f;
                c.DrawLine(s * 0.28f, s * 0.18f, s * 0.28f, s * 0.84f, p);
                using var flagShape = new SKPathBuilder();
                flagShape.MoveTo(s * 0.28f, s * 0.2f);
                flagShape.QuadTo(s * 0.5f, s * 0.1f, s * 0.74f, s * 0.22f);
                flagShape.LineTo(s * 0.74f, s * 0.52f);
                flagShape.QuadTo(s * 0.5f, s * 0.42f, s * 0.28f, s * 0.52f);
                flagShape.Close();
                using var flag = flagShape.Detach();
                c.DrawPath(flag, p);
                p.Style = SKPaintStyle.Fill;
                c.DrawPath(flag, p);
                break;
            }
            case Glyph.Gear:
            {
                p.StrokeWidth = s * 0.08f;
                c.DrawCircle(s * 0.5f, s * 0.5f, s * 0.2f, p);
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4;
                    c.DrawLine(s * (0.5f + 0.27f * MathF.Cos(a)), s * (0.5f + 0.27f * MathF.Sin(a)),
                        s * (0.5f + 0.36f * MathF.Cos(a)), s * (0.5f + 0.36f * MathF.Sin(a)), p);
                }
                break;
            }
        }
    }));

    private static Picture GenderSymbol(int s, Color disc, bool female) => PictureMaker.Draw(s, s, c =>
    {
        using var bg = PictureMaker.FillPaint(disc);
        c.DrawCircle(s / 2f, s / 2f, s / 2f, bg);
        using var p = PictureMaker.FillPaint(Color.White);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = s * 0.08f;
        p.StrokeCap = SKStrokeCap.Round;
        if (female)
        {
            c.DrawCircle(s * 0.5f, s * 0.4f, s * 0.17f, p);
            c.DrawLine(s * 0.5f, s * 0.57f, s * 0.5f, s * 0.82f, p);
            c.DrawLine(s * 0.39f, s * 0.71f, s * 0.61f, s * 0.71f, p);
        }
        else
        {
            c.DrawCircle(s * 0.43f, s * 0.57f, s * 0.17f, p);
            c.DrawLine(s * 0.55f, s * 0.45f, s * 0.74f, s * 0.26f, p);
            c.DrawLine(s * 0.57f, s * 0.26f, s * 0.74f, s * 0.26f, p);
            c.DrawLine(s * 0.74f, s * 0.26f, s * 0.74f, s * 0.43f, p);
        }
    });

    private static SKPath HeartPath(float x, float y, float w)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x + w * 0.5f, y + w * 0.88f);
        path.CubicTo(x + w * 0.1f, y + w * 0.6f, x - w * 0.02f, y + w * 0.33f, x + w * 0.1f, y + w * 0.14f);
        path.CubicTo(x + w * 0.22f, y - w * 0.04f, x + w * 0.45f, y - w * 0.02f, x + w * 0.5f, y + w * 0.18f);
        path.CubicTo(x + w * 0.55f, y - w * 0.02f, x + w * 0.78f, y - w * 0.04f, x + w * 0.9f, y + w * 0.14f);
        path.CubicTo(x + w * 1.02f, y + w * 0.33f, x + w * 0.9f, y + w * 0.6f, x + w * 0.5f, y + w * 0.88f);
        path.Close();
        return path.Detach();
    }
}
