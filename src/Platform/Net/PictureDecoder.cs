using System.Runtime.InteropServices;
using SkiaSharp;

namespace Dating.Platform;

/// <summary>
/// Decodes pictures (JPEG, PNG, WebP, GIF, BMP and the other formats the codec knows) into RGBA 8888 unpremultiplied
/// <see cref="Picture"/>s, scaled down on decode so the longest side is at most maxSide (0 or less: no limit).
/// Broken or non-image bytes are refused at once, with an error text; nothing here throws for bad input.
/// Safe to call from any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Pictures larger than this many pixels after the codec's own scaling are refused, not decoded.</summary>
    public const long MaxDecodedPixels = 100_000_000;

    /// <summary>Decodes image bytes; null when they are not a whole picture.</summary>
    public static Picture? Decode(byte[] bytes, int maxSide) => Decode(bytes, maxSide, out _);

    /// <summary>Decodes image bytes; null, with the reason, when they are not a whole picture.</summary>
    public static Picture? Decode(byte[] bytes, int maxSide, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            error = "The picture is empty.";
            return null;
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec == null)
            {
                error = "The data is not a picture in a known format.";
                return null;
            }
            return DecodeWith(codec, maxSide, out error);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            error = $"The picture cannot be decoded: {e.Message}";
            return null;
        }
    }

    /// <summary>Loads and decodes a picture file; null when it is missing, unreadable or not a whole picture.</summary>
    public static Picture? LoadFile(string path, int maxSide) => LoadFile(path, maxSide, out _);

    /// <summary>Loads and decodes a picture file; null, with the reason, when it cannot be had.</summary>
    public static Picture? LoadFile(string path, int maxSide, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return null;
        }
        var picture = Decode(bytes, maxSide, out error);
        if (picture == null)
        {
            error = $"{path}: {error}";
        }
        return picture;
    }

    private static Picture? DecodeWith(SKCodec codec, int maxSide, out string error)
    {
        var full = codec.Info;
        if (full.Width <= 0 || full.Height <= 0)
        {
            error = "The picture has no size.";
            return null;
        }
        var (targetW, targetH) = Fit(full.Width, full.Height, maxSide);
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
            error = $"The picture is too large ({full.Width}x{full.Height}).";
            return null;
        }
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(decodeInfo);
        var result = codec.GetPixels(decodeInfo, decoded.GetPixels());
        if (result != SKCodecResult.Success)
        {
            error = result == SKCodecResult.IncompleteInput ? "The picture is cut short." : $"The picture is damaged ({result}).";
            return null;
        }
        var source = decoded;
        SKBitmap? resized = null;
        try
        {
            if (decodeSize.Width != targetW || decodeSize.Height != targetH)
            {
                // Resized while premultiplied so transparent pixels do not bleed their colour into the edges.
                resized = decoded.Resize(new SKImageInfo(targetW, targetH, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                if (resized == null)
                {
                    error = "The picture cannot be scaled.";
                    return null;
                }
                source = resized;
            }
            // Camera photos are often stored sideways with a note of how to turn them; turn them upright.
            var origin = codec.EncodedOrigin;
            if (origin != SKEncodedOrigin.TopLeft)
            {
                var upright = Orient(source, origin);
                resized?.Dispose();
                resized = upright;
                source = upright;
                (targetW, targetH) = (upright.Width, upright.Height);
            }
            var pixels = new byte[targetW * targetH * 4];
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var outInfo = new SKImageInfo(targetW, targetH, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using var pixmap = source.PeekPixels();
                if (pixmap == null || !pixmap.ReadPixels(outInfo, handle.AddrOfPinnedObject(), targetW * 4, 0, 0))
                {
                    error = "The picture's pixels cannot be converted.";
                    return null;
                }
            }
            finally
            {
                handle.Free();
            }
            error = "";
            return new Picture(targetW, targetH, pixels);
        }
        finally
        {
            resized?.Dispose();
        }
    }

    /// <summary>Draws the bitmap turned and mirrored as its stored orientation says, into a new premultiplied bitmap.</summary>
    private static SKBitmap Orient(SKBitmap source, SKEncodedOrigin origin)
    {
        var (w, h) = (source.Width, source.Height);
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var result = new SKBitmap(new SKImageInfo(swaps ? h : w, swaps ? w : h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        // Each case maps a source point (x, y) to where it belongs; the last call applies to the point first.
        switch (origin)
        {
            case SKEncodedOrigin.TopRight:
                canvas.Translate(w, 0);
                canvas.Scale(-1, 1);
                break;
            case SKEncodedOrigin.BottomRight:
                canvas.Translate(w, h);
                canvas.RotateDegrees(180);
                break;
            case SKEncodedOrigin.BottomLeft:
                canvas.Translate(0, h);
                canvas.Scale(1, -1);
                break;
            case SKEncodedOrigin.LeftTop:
                canvas.RotateDegrees(90);
                canvas.Scale(1, -1);
                break;
            case SKEncodedOrigin.RightTop:
                canvas.Translate(h, 0);
                canvas.RotateDegrees(90);
                break;
            case SKEncodedOrigin.RightBottom:
                canvas.Translate(h, w);
                canvas.RotateDegrees(90);
                canvas.Scale(-1, 1);
                break;
            case SKEncodedOrigin.LeftBottom:
                canvas.Translate(0, w);
                canvas.RotateDegrees(-90);
                break;
        }
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, 0, 0);
        canvas.Flush();
        return result;
    }

    /// <summary>The size that fits within maxSide on the longest side, keeping the aspect; never larger than the original.</summary>
    internal static (int Width, int Height) Fit(int width, int height, int maxSide)
    {
        var longest = Math.Max(width, height);
        if (maxSide <= 0 || longest <= maxSide)
        {
            return (width, height);
        }
        var scale = (double)maxSide / longest;
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
