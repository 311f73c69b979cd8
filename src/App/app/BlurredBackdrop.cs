using System.Runtime.InteropServices;
using Dating.Platform;
using Dating.Platform.Ui;
using SkiaSharp;

namespace Dating.App;

/// <summary>
/// Fills the window around the phone-shaped layout (the sides of a wide window, the bands of a tall one) with the main
/// photo of the person on show, blurred and dimmed; nothing while no photo is on show.
/// </summary>
public sealed class BlurredBackdrop : Component
{
    // The blurred copy is this small; the window stretches it smoothly.
    private const int Side = 48;

    private Picture? shownFrom;
    private Picture? blurred;

    /// <summary>The image whose photo is shown blurred (the card's main photo).</summary>
    public Image source = null!;

    /// <summary>The image that covers the window.</summary>
    public Image image = null!;

    /// <summary>Keeps the blurred photo's shape while it covers the window.</summary>
    public RatioFitter fitter = null!;

    /// <summary>Every frame: follows the card's main photo (a blurred copy is made once per photo).</summary>
    protected override void Update()
    {
        var photo = source.Sprite?.Texture;
        if (ReferenceEquals(photo, shownFrom))
        {
            return;
        }
        shownFrom = photo;
        blurred?.Release();
        blurred = photo is { IsReleased: false, Format: PictureFormat.Rgba } ? Blur(photo) : null;
        image.Sprite = blurred == null ? null : Sprite.Whole(blurred);
        image.Owner.SetActive(blurred != null);
        if (photo != null)
        {
            fitter.Ratio = photo.Width / (float)Math.Max(1, photo.Height);
        }
    }

    /// <summary>A small, blurred copy of a photo.</summary>
    internal static Picture Blur(Picture photo)
    {
        var (w, h) = photo.Width >= photo.Height
            ? (Side, Math.Max(1, Side * photo.Height / Math.Max(1, photo.Width)))
            : (Math.Max(1, Side * photo.Width / Math.Max(1, photo.Height)), Side);
        return PictureMaker.Draw(w, h, c =>
        {
            if (photo.Pixels is not { } pixels)
            {
                return;
            }
            var info = new SKImageInfo(photo.Width, photo.Height, SKColorType.Rgba8888, photo.Premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
            // The photo's own pixels are read in place, pinned while the image over them lives: a native copy of a
            // whole photo for a picture this small would be made, and dropped, every time the photo changes.
            var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                using var pixmap = new SKPixmap(info, pinned.AddrOfPinnedObject(), info.RowBytes);
                using var image = SKImage.FromPixels(pixmap);
                using var blur = SKImageFilter.CreateBlur(2.5f, 2.5f, SKShaderTileMode.Clamp);
                using var paint = new SKPaint { ImageFilter = blur };
                c.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
            finally
            {
                pinned.Free();
            }
        });
    }
}
