using SkiaSharp;
using Dating.Platform.Ui;

namespace Dating.Platform.Devices.Gallery;

/// <summary>The mark of a folder in the in-app gallery: a tabbed folder. Drawn once per process and shared.</summary>
public static class FolderPicture
{
    private const int Side = 96;
    private static readonly Lazy<Sprite> Shared = new(() => Sprite.Whole(Draw()));

    /// <summary>The mark, as a sprite every caller may show.</summary>
    public static Sprite Mark => Shared.Value;

    private static Picture Draw() => PictureMaker.Draw(Side, Side, c =>
    {
        using var back = PictureMaker.FillPaint(new Color(0.96f, 0.72f, 0.36f));
        c.DrawRoundRect(new SKRect(12, 22, 48, 40), 5, 5, back);
        c.DrawRoundRect(new SKRect(12, 30, 84, 76), 7, 7, back);
        using var front = PictureMaker.FillPaint(new Color(0.99f, 0.8f, 0.45f));
        c.DrawRoundRect(new SKRect(12, 38, 84, 76), 7, 7, front);
    });
}
