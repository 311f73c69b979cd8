using SkiaSharp;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>A one-colour PNG photo for a test to pick, and its colour as the screenshots show it.</summary>
internal static class TestPhoto
{
    /// <summary>The photo's colour, as a screenshot's pixel is compared with it.</summary>
    public const string Teal = "#2a9d8f";

    /// <summary>Writes a 120 x 160 teal PNG at the path and returns the path.</summary>
    public static string Write(string path)
    {
        using var bitmap = new SKBitmap(120, 160);
        bitmap.Erase(SKColor.Parse(Teal));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }
}
