using System.Globalization;
using SkiaSharp;

namespace Dating.Server.Operators;

/// <summary>Whether a picture file is one the app can show: a regular file of bounded size that decodes as a bounded picture.</summary>
internal static class PhotoCheck
{
    /// <summary>The largest photo file taken.</summary>
    public const long MaxBytes = 10 * 1024 * 1024;

    /// <summary>The most pixels a photo may have; the app refuses bigger pictures.</summary>
    public const long MaxPixels = 25_000_000;

    private static readonly Dictionary<SKEncodedImageFormat, string> Extensions = new()
    {
        [SKEncodedImageFormat.Jpeg] = ".jpg",
        [SKEncodedImageFormat.Png] = ".png",
        [SKEncodedImageFormat.Webp] = ".webp",
        [SKEncodedImageFormat.Gif] = ".gif",
    };

    /// <summary>
    /// Reads and checks a photo. Returns its bytes and the extension its format goes by, or null bytes with the reason
    /// it cannot be a photo. The bytes are the ones checked, so that what is copied is what was decoded.
    /// </summary>
    public static (byte[]? Bytes, string Extension, string? Problem) Read(string path)
    {
        var name = PersonRules.Printable(Path.GetFileName(path));
        byte[] bytes;
        try
        {
            // FIFOs and devices report no size, and reading one would block or never end: only a file with bytes is opened.
            if (!File.Exists(path))
            {
                return Refused($"the photo {name} does not exist");
            }

            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            var info = new FileInfo(target);

            if (info.Length == 0)
            {
                return Refused($"the photo {name} is empty or not a regular file");
            }

            if (info.Length > MaxBytes)
            {
                return Refused(string.Create(CultureInfo.InvariantCulture, $"the photo {name} is {info.Length / (1024 * 1024.0):0.0} MB, more than {MaxBytes / (1024 * 1024)} MB"));
            }

            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            bytes = new byte[info.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"the photo {name} cannot be read: {e.Message}");
        }

        return Decodes(bytes, name);
    }

    // Decodes the whole picture once: a header that parses does not make a photo that shows.
    private static (byte[]? Bytes, string Extension, string? Problem) Decodes(byte[] bytes, string name)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || !Extensions.TryGetValue(codec.EncodedFormat, out var extension))
        {
            return Refused($"the photo {name} is not a JPEG, PNG, WebP or GIF picture");
        }

        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if ((long)width * height > MaxPixels)
        {
            return Refused(string.Create(CultureInfo.InvariantCulture, $"the photo {name} is {width} x {height} pixels, more than {MaxPixels / 1_000_000} megapixels"));
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        return result == SKCodecResult.Success ? (bytes, extension, null) : Refused($"the photo {name} does not decode ({result})");
    }

    private static (byte[]? Bytes, string Extension, string? Problem) Refused(string problem) => (null, "", problem);
}
