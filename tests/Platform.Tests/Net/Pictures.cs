using SkiaSharp;

namespace Dating.Platform.Tests.Net;

/// <summary>Encoded pictures made on the spot.</summary>
internal static class Pictures
{
    public static byte[] Encode(int width, int height, SKEncodedImageFormat format, SKColor color, int quality = 90)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(color);
        using var data = bitmap.Encode(format, quality);
        return data.ToArray();
    }
}
