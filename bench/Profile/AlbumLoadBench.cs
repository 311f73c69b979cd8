using BenchmarkDotNet.Attributes;
using Dating.Platform;
using Dating.Platform.Devices.Gallery;
using SkiaSharp;

namespace Dating.Bench.Profile;

/// <summary>
/// Loading one own photo (a 4,000 by 3,000 camera JPEG) as the album does: at full size when the strip is rebuilt
/// at start-up, beside the same file loaded at the settings picks' 1,024-pixel limit, and the in-app gallery's
/// 160-pixel thumbnail.
/// </summary>
[MemoryDiagnoser]
public class AlbumLoadBench
{
    private string path = "";

    /// <summary>Writes the camera-sized photo.</summary>
    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), "dating-bench-album.jpg");
        using var bitmap = new SKBitmap(4000, 3000);
        using (var canvas = new SKCanvas(bitmap))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(4000, 3000), [SKColors.Coral, SKColors.Teal], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
        {
            canvas.DrawRect(0, 0, 4000, 3000, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>Removes the photo.</summary>
    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    /// <summary>The baseline: the strip's load at full size (no limit).</summary>
    [Benchmark(Baseline = true)]
    public Picture? FullSize() => GalleryImages.Load(path, -1);

    /// <summary>The settings picks' load, at most 1,024 pixels a side.</summary>
    [Benchmark]
    public Picture? Limit1024() => GalleryImages.Load(path, 1024);

    /// <summary>An in-app gallery thumbnail.</summary>
    [Benchmark]
    public Picture? Thumbnail() => GalleryImages.Load(path, GalleryWindow.ThumbnailSide);
}
