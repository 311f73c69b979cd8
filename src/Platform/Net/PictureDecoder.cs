using System.Runtime.InteropServices;
using SkiaSharp;

namespace Dating.Platform;

/// <summary>
/// Decodes pictures (JPEG, PNG, WebP, GIF, BMP and the other formats the codec knows) into RGBA 8888 unpremultiplied
/// <see cref="Picture"/>s, scaled down on decode to the asked <see cref="PictureSize"/> (an int: the longest side at
/// most that, 0 or less for no limit).
/// Broken or non-image bytes are refused at once, with an error text; nothing here throws for bad input.
/// Safe to call from any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>
    /// Pictures larger than this many pixels after the codec's own scaling are refused before a pixel is decoded:
    /// far more than a card or a tile can show, and a few hundred kilobytes of PNG can claim that many.
    /// </summary>
    public const long MaxDecodedPixels = 25_000_000;

    /// <summary>Decodes image bytes; null when they are not a whole picture.</summary>
    public static Picture? Decode(byte[] bytes, PictureSize size) => Decode(bytes, size, out _);

    /// <summary>Decodes image bytes; null, with the reason, when they are not a whole picture.</summary>
    public static Picture? Decode(byte[] bytes, PictureSize size, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            error = "The picture is empty.";
            return null;
        }
        try
        {
            // The codec reads the caller's bytes in place (pinned while it lives) rather than a native copy of them.
            var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            try
            {
                using var data = SKData.Create(handle.AddrOfPinnedObject(), bytes.Length);
                using var codec = SKCodec.Create(data);
                if (codec == null)
                {
                    error = PictureKind.Unsupported(bytes) is { } kind
                        ? $"The picture is a {kind}, a kind that is not supported."
                        : "The data is not a picture in a known format.";
                    return null;
                }
                var picture = DecodeWith(codec, size, out error);
                if (picture == null && PictureKind.Unsupported(bytes) is { } unsupported)
                {
                    error = $"The picture is a {unsupported}, a kind that is not supported ({error})";
                }
                return picture;
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            error = $"The picture cannot be decoded: {e.Message}";
            return null;
        }
    }

    /// <summary>Loads and decodes a picture file; null when it is missing, unreadable or not a whole picture.</summary>
    public static Picture? LoadFile(string path, PictureSize size) => LoadFile(path, size, out _);

    /// <summary>Loads and decodes a picture file; null, with the reason, when it cannot be had.</summary>
    public static Picture? LoadFile(string path, PictureSize size, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{LogText.Path(path)} cannot be read: {LogText.Message(e)}";
            return null;
        }
        var picture = Decode(bytes, size, out error);
        if (picture == null)
        {
            error = $"{LogText.Path(path)}: {error}";
        }
        return picture;
    }

    private static Picture? DecodeWith(SKCodec codec, PictureSize size, out string error)
    {
        var full = codec.Info;
        if (full.Width <= 0 || full.Height <= 0)
        {
            error = "The picture has no size.";
            return null;
        }
        var (targetW, targetH) = size.For(full.Width, full.Height);
        // The codec can scale on decode (JPEG in eighths); take its size only when it is not below the target.
        var decodeSize = new SKSizeI(full.Width, full.Height);
        if (targetW < full.Width)
        {
            var scaled = codec.GetScaledDimensions((float)targetW / full.Width);
            if (scaled.Width >= targetW && scaled.Height >= targetH && scaled.Width > 0)
            {
                decodeSize = scaled;
            }
        }
        if ((long)decodeSize.Width * decodeSize.Height > MaxDecodedPixels)
        {
            error = $"The picture is too large to be shown ({full.Width}x{full.Height}, more than {MaxDecodedPixels / 1_000_000} million pixels).";
            return null;
        }
        // Every pixel buffer is managed memory: large native blocks freed by many threads stay with the C heap and
        // keep the process's resident size high long after the pictures are gone.
        var outInfo = new SKImageInfo(targetW, targetH, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[targetW * targetH * 4];
        if (decodeSize.Width == targetW && decodeSize.Height == targetH)
        {
            var direct = Pinned(pixels, buffer => codec.GetPixels(outInfo, buffer));
            if (direct != SKCodecResult.Success)
            {
                error = Describe(direct);
                return null;
            }
            error = "";
            return Upright(pixels, targetW, targetH, codec.EncodedOrigin);
        }
        // Scaled while premultiplied so transparent pixels do not bleed their colour into the edges. An opaque
        // picture (every JPEG) has no such edges and is scaled straight into the result.
        var opaque = full.AlphaType == SKAlphaType.Opaque;
        var alphaType = opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, alphaType);
        var decoded = new byte[decodeSize.Width * decodeSize.Height * 4];
        var scaledInfo = new SKImageInfo(targetW, targetH, SKColorType.Rgba8888, alphaType);
        var resized = opaque ? pixels : new byte[targetW * targetH * 4];
        SKCodecResult result = SKCodecResult.Success;
        var converted = Pinned(decoded, src =>
        {
            result = codec.GetPixels(decodeInfo, src);
            if (result != SKCodecResult.Success)
            {
                return false;
            }
            return Pinned(resized, dst =>
            {
                using var from = new SKPixmap(decodeInfo, src, decodeInfo.RowBytes);
                using var to = new SKPixmap(scaledInfo, dst, scaledInfo.RowBytes);
                // Slightly smaller (a JPEG decoded whole for want of a scale just above the target): bilinear loses
                // nothing visible and is three times quicker than a cubic filter. Down to half size a cubic filter
                // keeps the picture sharp without a mipmap pyramid (a native copy of the picture); below that the
                // pyramid is needed.
                var sampling = targetW * 4 >= decodeSize.Width * 3
                    ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)
                    : targetW * 2 >= decodeSize.Width
                        ? new SKSamplingOptions(SKCubicResampler.Mitchell)
                        : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
                return from.ScalePixels(to, sampling)
                    && (opaque || Pinned(pixels, o => to.ReadPixels(outInfo, o, outInfo.RowBytes, 0, 0)));
            });
        });
        if (result != SKCodecResult.Success)
        {
            error = Describe(result);
            return null;
        }
        if (!converted)
        {
            error = "The picture cannot be scaled.";
            return null;
        }
        error = "";
        return Upright(pixels, targetW, targetH, codec.EncodedOrigin);
    }

    /// <summary>
    /// Camera photos are often stored sideways with a note of how to turn them: the pixels are turned and mirrored
    /// upright as the note says (in managed memory, like the rest of the decode).
    /// </summary>
    private static Picture Upright(byte[] pixels, int w, int h, SKEncodedOrigin origin)
    {
        if (origin == SKEncodedOrigin.TopLeft || !Enum.IsDefined(origin))
        {
            return new Picture(w, h, pixels);
        }
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var (ow, oh) = swaps ? (h, w) : (w, h);
        var turned = new byte[pixels.Length];
        var src = MemoryMarshal.Cast<byte, uint>(pixels);
        var dst = MemoryMarshal.Cast<byte, uint>(turned.AsSpan());
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Where the stored pixel (x, y) belongs in the upright picture.
                var (dx, dy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (h - 1 - y, x),
                    SKEncodedOrigin.RightBottom => (h - 1 - y, w - 1 - x),
                    _ => (y, w - 1 - x),
                };
                dst[dy * ow + dx] = src[y * w + x];
            }
        }
        return new Picture(ow, oh, turned);
    }

    private static string Describe(SKCodecResult result) =>
        result == SKCodecResult.IncompleteInput ? "The picture is cut short." : $"The picture is damaged ({result}).";

    private static T Pinned<T>(byte[] buffer, Func<IntPtr, T> use)
    {
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            return use(handle.AddrOfPinnedObject());
        }
        finally
        {
            handle.Free();
        }
    }

}
