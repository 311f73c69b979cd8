using System.Runtime.InteropServices;
using Dating.App;
using SkiaSharp;

namespace Dating.Packaging;

/// <summary>
/// Draws the desktop icon from the app's own logo (the white heart on the rose disc) as square PNGs, one per size,
/// into the icon-theme layout: DIR/hicolor/NxN/apps/dating.png.
/// </summary>
public static class Program
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Entry point: <c>dating-icon-maker DIR</c>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: dating-icon-maker DIR");
            return 2;
        }
        foreach (var size in Sizes)
        {
            var dir = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "dating.png"), Icon(size));
        }
        Console.Out.WriteLine($"Icons in {Path.GetFullPath(args[0])}: {string.Join(", ", Sizes.Select(s => $"{s}x{s}"))}");
        return 0;
    }

    private static byte[] Icon(int size)
    {
        // The logo is drawn at three pixels a point; it is drawn a little larger and scaled down to the exact size.
        var logo = ScenePictures.Logo((size + 2) / 3 + 1).Texture;
        var info = new SKImageInfo(logo.Width, logo.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var drawn = new SKBitmap(info);
        Marshal.Copy(logo.Pixels!, 0, drawn.GetPixels(), logo.Pixels!.Length);
        using var scaled = drawn.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var data = scaled.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
