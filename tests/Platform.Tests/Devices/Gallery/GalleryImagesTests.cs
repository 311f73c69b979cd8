/*
 * Checks how gallery pictures are loaded from disk and how a folder's pictures are listed. The
 * tests create real files in a temporary directory, which is deleted after each test, and
 * WritePicture encodes the valid ones. Load gives null for a file it can't use, and one overload
 * also gives the reason as text.
 */
using Dating.Platform.Devices.Gallery;
using SkiaSharp;

namespace Dating.Platform.Tests.Devices.Gallery;

public sealed class GalleryImagesTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("dating-gallery-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The encoding follows the format argument and not the file's extension, so a JPEG name needs
    /// Jpeg passed as well.
    /// </summary>
    internal static string WritePicture(string path, int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 60, 90));
        using var data = bitmap.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// With a limit of 100, a 300 by 200 picture shrinks by a third of its width: the longer side
    /// becomes 100 and the other 200 / 3 = 66.7, rounded to 67. Zero or a negative limit means no
    /// limit, and 1000 shows that a smaller picture is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 100, 100, 67)]
    [InlineData(200, 300, 100, 67, 100)]
    [InlineData(300, 200, 0, 300, 200)]
    [InlineData(300, 200, -1, 300, 200)]
    [InlineData(300, 200, 1000, 300, 200)]
    public void A_picture_is_scaled_down_only_when_a_side_exceeds_the_limit(int w, int h, int maxSize, int expectedW, int expectedH)
    {
        var path = WritePicture(Path.Combine(dir.FullName, "p.png"), w, h);

        var picture = GalleryImages.Load(path, maxSize);

        Assert.NotNull(picture);
        Assert.Equal((expectedW, expectedH), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_missing_or_undecodable_file_loads_as_nothing()
    {
        var broken = Path.Combine(dir.FullName, "broken.png");
        // The extension is right but the content is not, so this gets past a check by name and
        // fails in decoding.
        File.WriteAllText(broken, "not a picture");

        Assert.Null(GalleryImages.Load(Path.Combine(dir.FullName, "gone.png"), 0));
        Assert.Null(GalleryImages.Load(broken, 0));
        Assert.Null(GalleryImages.Load("", 0));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task Only_regular_files_up_to_the_size_cap_are_read()
    {
        var fifo = Path.Combine(dir.FullName, "pipe.png");
        // Opening a pipe with no writer blocks, so it has to be turned down before it is opened.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            await mkfifo.WaitForExitAsync();
        }
        var zero = Path.Combine(dir.FullName, "zero.png");
        // The name and link look ordinary, but the target is a device that yields bytes without
        // end.
        File.CreateSymbolicLink(zero, "/dev/zero");
        var huge = Path.Combine(dir.FullName, "huge.png");
        using (var f = File.Create(huge))
        {
            // Setting the length gives a file one byte over the cap without writing its content.
            f.SetLength(GalleryImages.MaxFileBytes + 1);
        }
        var linked = Path.Combine(dir.FullName, "linked.png");
        // A link is not refused for being a link: this one leads to a regular file and must load.
        File.CreateSymbolicLink(linked, WritePicture(Path.Combine(dir.FullName, "real.png"), 8, 6));

        // A reader that opened the pipe or read the device would never come back.
        var results = await Task.Run(() => new[] { fifo, zero, huge, linked }.Select(p => GalleryImages.Load(p, 0, out var error) is { } picture ? $"{picture.Width}x{picture.Height}" : error).ToArray())
            .WaitAsync(TimeSpan.FromMinutes(2));

        // In the order pipe, device, oversized file, link. If a load hangs, WaitAsync throws after
        // two minutes, so the test fails rather than waiting for good.
        Assert.Equal(["it is empty or not a regular file", "it is empty or not a regular file", "it is larger than 64 MB", "8x6"], results);
    }

    /// <summary>
    /// The files are written out of order and with mixed-case extensions, to check sorting and
    /// matching. The text file, the dot-file and the directory named like a picture must be left
    /// out.
    /// </summary>
    [Fact]
    public void A_folder_lists_its_png_and_jpeg_files_by_name()
    {
        WritePicture(Path.Combine(dir.FullName, "b.JPG"), 4, 4, SKEncodedImageFormat.Jpeg);
        WritePicture(Path.Combine(dir.FullName, "a.png"), 4, 4);
        WritePicture(Path.Combine(dir.FullName, "c.jpeg"), 4, 4, SKEncodedImageFormat.Jpeg);
        File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "x");
        WritePicture(Path.Combine(dir.FullName, ".thumbnail.png"), 4, 4);
        Directory.CreateDirectory(Path.Combine(dir.FullName, "sub.png"));

        Assert.Equal(["a.png", "b.JPG", "c.jpeg"], GalleryImages.InFolder(dir.FullName).Select(Path.GetFileName));
        // A missing folder gives an empty list, not an exception.
        Assert.Empty(GalleryImages.InFolder(Path.Combine(dir.FullName, "missing")));
    }
}
