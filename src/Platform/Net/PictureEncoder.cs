using System.Runtime.InteropServices;
using SkiaSharp;

namespace Dating.Platform;

/// <summary>Encodes RGBA pixels (straight alpha) as a compressed picture file. Safe to call from any thread.</summary>
public static class PictureEncoder
{
    /// <summary>Encodes pixels of the given size as lossy WebP or JPEG at a quality from 1 to 100; null when it cannot.</summary>
    public static byte[]? Encode(byte[] pixels, int width, int height, int quality, bool webp = true)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
        {
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            // Written straight into managed memory, so no native copy of the file is made.
            using var output = new MemoryStream();
            using (var stream = new SKManagedWStream(output))
            {
                if (!pixmap.Encode(stream, webp ? SKEncodedImageFormat.Webp : SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100)))
                {
                    return null;
                }
            }
            return output.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
