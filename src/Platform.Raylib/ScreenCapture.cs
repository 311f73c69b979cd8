using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>Writes what was drawn into the back buffer as a PNG file, atomically (a reader never sees half a file).</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the current frame (before the swap) of the given size; false when it failed.</summary>
    public static unsafe bool Write(string path, int width, int height, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var pixels = Rlgl.ReadScreenPixels(width, height);
            if (pixels == null)
            {
                log.Error($"The screen could not be read for {LogText.Path(path)}.");
                return false;
            }
            byte[] png;
            try
            {
                // The window is opaque; whatever alpha the blending left behind is not part of the picture.
                for (var i = 3; i < width * height * 4; i += 4)
                {
                    pixels[i] = 255;
                }
                var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Encoded in memory and written through a temporary file of our own making: the image writer would
                // open a fixed name, following whatever link is put there.
                var size = 0;
                var encoded = RL.ExportImageToMemory(image, (sbyte*)Png, &size);
                if (encoded == null || size <= 0)
                {
                    log.Error($"The screenshot {LogText.Path(path)} could not be encoded.");
                    return false;
                }
                png = new ReadOnlySpan<byte>(encoded, size).ToArray();
                RL.MemFree(encoded);
            }
            finally
            {
                RL.MemFree(pixels);
            }
            AtomicFile.Write(full, png);
            log.Info($"Screenshot written: {LogText.Path(full)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot {LogText.Path(path)} could not be written: {LogText.Message(e)}");
            return false;
        }
    }

    private static readonly nint Png = Marshal.StringToCoTaskMemUTF8(".png");
}
