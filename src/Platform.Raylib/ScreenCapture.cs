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
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // The image writer picks its format by extension, so the temporary name ends in .png too.
            var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
            var pixels = Rlgl.ReadScreenPixels(width, height);
            if (pixels == null)
            {
                log.Error($"The screen could not be read for {path}.");
                return false;
            }
            try
            {
                // The window is opaque; whatever alpha the blending left behind is not part of the picture.
                for (var i = 3; i < width * height * 4; i += 4)
                {
                    pixels[i] = 255;
                }
                var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!RL.ExportImage(image, temp))
                {
                    log.Error($"The screenshot {path} could not be written.");
                    return false;
                }
            }
            finally
            {
                RL.MemFree(pixels);
            }
            File.Move(temp, full, overwrite: true);
            log.Info($"Screenshot written: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }
}
