using SkiaSharp;

namespace Dating.Platform.Tests.Net;

public sealed class PictureDecoderTests
{
    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 400, 200, 100, 100, 50)]
    [InlineData(SKEncodedImageFormat.Png, 200, 400, 100, 50, 100)]
    [InlineData(SKEncodedImageFormat.Jpeg, 1600, 1200, 300, 300, 225)]
    [InlineData(SKEncodedImageFormat.Jpeg, 1601, 901, 1000, 1000, 563)]
    [InlineData(SKEncodedImageFormat.Webp, 64, 48, 256, 64, 48)]
    [InlineData(SKEncodedImageFormat.Png, 64, 48, 0, 64, 48)]
    public void Decodes_scaled_down_to_the_longest_side(SKEncodedImageFormat format, int w, int h, int maxSide, int expectedW, int expectedH)
    {
        var picture = PictureDecoder.Decode(Pictures.Encode(w, h, format, new SKColor(10, 200, 30)), maxSide, out var error);
        Assert.True(picture != null, error);
        Assert.Equal((expectedW, expectedH), (picture.Width, picture.Height));
        var p = picture.Pixels!;
        var mid = (expectedH / 2 * expectedW + expectedW / 2) * 4;
        Assert.InRange(p[mid], 0, 25);
        Assert.InRange(p[mid + 1], 185, 215);
        Assert.InRange(p[mid + 2], 15, 45);
        Assert.Equal(255, p[mid + 3]);
    }

    [Theory]
    [InlineData("a portrait photo covering the window's width", 720, 960, 900, 450, 556, 450, 600)]
    [InlineData("a landscape photo covering the card's height", 960, 720, 900, 450, 556, 742, 556)]
    [InlineData("a photo smaller than the box, never enlarged", 300, 400, 900, 450, 556, 300, 400)]
    [InlineData("the longest side still bounds it", 4000, 500, 1000, 450, 556, 1000, 125)]
    [InlineData("a camera photo", 4032, 3024, 1280, 900, 1112, 1280, 960)]
    public void Decodes_to_cover_a_box_without_enlarging(string what, int w, int h, int maxSide, int coverW, int coverH, int expectedW, int expectedH)
    {
        var size = new PictureSize(maxSide, coverW, coverH);
        Assert.True((expectedW, expectedH) == size.For(w, h), what);
        var picture = PictureDecoder.Decode(Pictures.Encode(w, h, SKEncodedImageFormat.Jpeg, new SKColor(10, 200, 30)), size, out var error);
        Assert.True(picture != null, error);
        Assert.Equal((expectedW, expectedH), (picture.Width, picture.Height));
    }

    [Fact]
    public void Pixels_are_rgba_and_not_premultiplied()
    {
        var picture = PictureDecoder.Decode(Pictures.Encode(40, 40, SKEncodedImageFormat.Png, new SKColor(255, 0, 0, 128)), 20)!;
        Assert.Equal([255, 0, 0, 128], picture.Pixels![..4].Select(b => (int)b));
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var jpeg = Pictures.Encode(300, 300, SKEncodedImageFormat.Jpeg, new SKColor(1, 2, 3));
        return new()
        {
            { "empty", [] },
            { "8-byte JPEG start", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46] },
            { "cut-off JPEG", jpeg[..(jpeg.Length / 2)] },
            { "HTML page", "<html><body>Not found</body></html>"u8.ToArray() },
            { "PNG signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_or_non_image_bytes_are_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.Null(PictureDecoder.Decode(bytes, 100, out var error));
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    [Fact]
    public void Loads_files_and_reports_a_missing_one()
    {
        var dir = Directory.CreateTempSubdirectory("dating-test-").FullName;
        try
        {
            var path = Path.Combine(dir, "photo.jpg");
            File.WriteAllBytes(path, Pictures.Encode(800, 600, SKEncodedImageFormat.Jpeg, SKColors.Gray));
            Assert.Equal(400, PictureDecoder.LoadFile(path, 400)!.Width);
            Assert.Null(PictureDecoder.LoadFile(Path.Combine(dir, "gone.jpg"), 400, out var error));
            Assert.Contains("gone.jpg", error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(1, 200, 100, "left", "red")]
    [InlineData(2, 200, 100, "left", "blue")]
    [InlineData(3, 200, 100, "left", "blue")]
    [InlineData(4, 200, 100, "left", "red")]
    [InlineData(5, 100, 200, "top", "red")]
    [InlineData(6, 100, 200, "top", "red")]
    [InlineData(7, 100, 200, "top", "blue")]
    [InlineData(8, 100, 200, "top", "blue")]
    public void Sideways_camera_photos_are_turned_upright(int orientation, int w, int h, string where, string colour)
    {
        var bytes = Pictures.WithOrientation(Pictures.RedLeftBlueRight(400, 200), orientation);
        var picture = PictureDecoder.Decode(bytes, 200, out var error);
        Assert.True(picture != null, error);
        Assert.Equal((w, h), (picture.Width, picture.Height));
        var (x, y) = where == "left" ? (w / 4, h / 2) : (w / 2, h / 4);
        var i = (y * w + x) * 4;
        var seen = picture.Pixels![i] > 200 && picture.Pixels[i + 2] < 60 ? "red" : picture.Pixels[i + 2] > 200 && picture.Pixels[i] < 60 ? "blue" : "?";
        Assert.Equal(colour, seen);
    }

    [Fact]
    public void A_picture_of_more_pixels_than_a_card_can_use_is_refused_before_its_pixels_are_decoded()
    {
        var bomb = Pictures.BlackPng(10_000, 10_000);
        Assert.InRange(bomb.Length, 1, 1_000_000);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(PictureDecoder.Decode(bomb, 1000, out var error));

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 50L * 1024 * 1024);
        Assert.Equal("The picture is too large to be shown (10000x10000, more than 25 million pixels).", error);
        // Just under the limit still decodes (and is scaled down).
        Assert.Equal(200, PictureDecoder.Decode(Pictures.BlackPng(5000, 4999), 200, out error)?.Width ?? 0);
    }

    [Theory]
    [InlineData("lossless JPEG")]
    [InlineData("HEIF")]
    [InlineData("TIFF")]
    public void Kinds_the_codec_cannot_read_are_named_as_not_supported(string kind)
    {
        byte[] bytes = kind switch
        {
            "lossless JPEG" => Pictures.LosslessJpeg(),
            "HEIF" => [0, 0, 0, 0x18, .. "ftypheic"u8, 0, 0, 0, 0, .. "mif1heic"u8],
            _ => [.. "II*\0"u8, 8, 0, 0, 0, 0, 0],
        };
        var picture = PictureDecoder.Decode(bytes, 100, out var error);
        // Should a newer codec read the kind, it is simply shown.
        if (picture == null)
        {
            Assert.StartsWith($"The picture is a {kind}, a kind that is not supported", error, StringComparison.Ordinal);
            Assert.DoesNotContain("not a picture", error, StringComparison.OrdinalIgnoreCase);
        }
    }
}
