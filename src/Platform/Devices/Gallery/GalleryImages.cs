namespace Dating.Platform.Devices.Gallery;

/// <summary>Finding and loading the pictures the gallery offers.</summary>
public static class GalleryImages
{
    /// <summary>The largest side a loaded picture may have when the caller sets no limit.</summary>
    public const int LargestSide = 8192;

    /// <summary>How many pictures of a folder the in-app gallery lists at most.</summary>
    public const int MaxListed = 120;

    /// <summary>The PNG and JPEG files directly in a folder, by name, without hidden ones; empty when it cannot be read.</summary>
    public static IReadOnlyList<string> InFolder(string folder)
    {
        try
        {
            return [.. Directory.EnumerateFiles(folder)
                .Where(f => ImageFileType.IsOfferedFile(f) && !IsHidden(f))
                .Order(StringComparer.Ordinal)
                .Take(MaxListed)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>The folders directly in a folder, by name, without hidden ones; empty when it cannot be read.</summary>
    public static IReadOnlyList<string> FoldersIn(string folder)
    {
        try
        {
            return [.. Directory.EnumerateDirectories(folder)
                .Where(d => !IsHidden(d))
                .Order(StringComparer.Ordinal)
                .Take(MaxListed)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    // Names starting with a dot are hidden, as file managers keep them.
    private static bool IsHidden(string path) => Path.GetFileName(path).StartsWith('.');

    /// <summary>The largest picture file the gallery reads; camera photos stay far below it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Decodes the picture at a path, scaled down so that no side exceeds maxSize (0 or less: <see cref="LargestSide"/>).
    /// Null when there is no file or it does not decode.
    /// </summary>
    public static Picture? Load(string path, int maxSize) => Load(path, maxSize, out _);

    /// <summary>As <see cref="Load(string, int)"/>, with the reason for the debug log when nothing is loaded.</summary>
    public static Picture? Load(string path, int maxSize, out string error)
    {
        if (string.IsNullOrEmpty(path))
        {
            error = "no path";
            return null;
        }
        var bytes = ReadFile(path, out error);
        return bytes == null ? null : PictureDecoder.Decode(bytes, maxSize <= 0 ? LargestSide : Math.Min(maxSize, LargestSide), out error);
    }

    // The bytes of a regular file of at most MaxFileBytes, read to its size at opening; null, with the reason, for
    // anything else. A pipe or a device named like a picture would block a reader or never end.
    private static byte[]? ReadFile(string path, out string error)
    {
        try
        {
            // Pipes and devices report a size of 0, and opening a pipe waits for a writer: they are never opened.
            var size = new FileInfo(path).Length;
            if (size == 0)
            {
                error = "it is empty or not a regular file";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            size = stream.CanSeek ? stream.Length : 0;
            if (size == 0 || size > MaxFileBytes)
            {
                error = size == 0 ? "it is empty or not a regular file" : $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
                return null;
            }
            var bytes = new byte[size];
            stream.ReadExactly(bytes);
            error = "";
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The exceptions' own messages name the whole path, which stays out of the log.
            error = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "there is no file there",
                UnauthorizedAccessException => "it may not be read (permissions)",
                _ => $"it cannot be read ({e.GetType().Name})",
            };
            return null;
        }
    }
}
