/*
 * Encodes small valid images with SkiaSharp and damages their bytes in memory, one recipe per case
 * name. Theories list Names and pass each to Make, which runs the recipe anew and returns a fresh
 * array. That matters because Scribble and HugePng change the array they work on.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Xunit;

namespace Dating.App.Tests.Robustness;

/// <summary>Picture files broken in the ways files from the web and from a disk break.</summary>
internal static class BrokenPictures
{
    public static byte[] Png(int width = 120, int height = 90) => Encode(SKEncodedImageFormat.Png, width, height);

    public static byte[] Jpeg(int width = 120, int height = 90) => Encode(SKEncodedImageFormat.Jpeg, width, height);

    /// <summary>Each broken file by name.</summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    public static byte[] Make(string name) => Cases[name]();

    /// <summary>
    /// The 33 bytes of "png header only" are the 8-byte signature and the 25-byte IHDR chunk, so
    /// the file ends before any pixel data.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Cases = new()
    {
        ["png cut in half"] = () => Png()[..(Png().Length / 2)],
        ["png header only"] = () => Png()[..33],
        ["png with its pixel data overwritten"] = () => Scribble(Png(), 60),
        ["png claiming 60000 x 60000 pixels"] = () => HugePng(),
        ["jpeg cut in half"] = () => Jpeg()[..(Jpeg().Length / 2)],
        ["jpeg cut after its header"] = () => Jpeg()[..200],
        ["jpeg with its markers overwritten"] = () => Scribble(Jpeg(), 2),
        ["empty file"] = () => [],
        ["text named as a picture"] = () => "<html>not found</html>"u8.ToArray(),
    };

    private static byte[] Encode(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed before the bitmap is encoded, so the drawing is complete by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(30, 140, 200));
            using var paint = new SKPaint { Color = new SKColor(240, 200, 40) };
            canvas.DrawCircle(width / 2f, height / 2f, height / 3f, paint);
        }
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    // Garbage from an offset to the end, the file's length unchanged.
    private static byte[] Scribble(byte[] bytes, int from)
    {
        // The fixed seed gives the same garbage in each run, so a failure can be repeated.
        var random = new Random(7);
        // The last 12 bytes stay as they were. In a PNG they are the closing IEND chunk, so the
        // file still ends properly and only its inside is damaged.
        for (var i = from; i < bytes.Length - 12; i++)
        {
            bytes[i] = (byte)random.Next(256);
        }
        return bytes;
    }

    // A tiny PNG whose header says 60000 x 60000 with a correct checksum: a decode would need 14 GB.
    private static byte[] HugePng()
    {
        var bytes = Png(4, 4);
        // In a PNG the width is at byte 16 and the height at byte 20, both big-endian. The
        // checksum at 29 covers the 17 bytes from 12: the 4-byte chunk type and 13 bytes of header
        // data. Without a new checksum a decoder could reject the file before looking at its size.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 60000);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 60000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), Crc(bytes.AsSpan(12, 17)));
        return bytes;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit, starting from all ones and
    /// inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
