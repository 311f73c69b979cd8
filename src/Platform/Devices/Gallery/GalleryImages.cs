namespace Dating.Platform.Devices.Gallery;

/// <summary>Finding and loading the pictures the gallery offers.</summary>
public static class GalleryImages
{
    /// <summary>The largest side a loaded picture may have when the caller sets no limit.</summary>
    public const int LargestSide = 8192;

    /// <summary>How many pictures of a folder the in-app gallery lists at most.</summary>
    public const int MaxListed = 120;

    /// <summary>The PNG and JPEG files directly in a folder, by name; empty when it cannot be read.</summary>
    public static IReadOnlyList<string> InFolder(string folder)
    {
        try
        {
            return [.. Directory.EnumerateFiles(folder)
                .Where(ImageFileType.IsOfferedFile)
                .Order(StringComparer.Ordinal)
                .Take(MaxListed)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>
    /// Decodes the picture at a path, scaled down so that no side exceeds maxSize (0 or less: <see cref="LargestSide"/>).
    /// Null when there is no file or it does not decode.
    /// </summary>
    public static Picture? Load(string path, int maxSize)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        return PictureDecoder.LoadFile(path, maxSize <= 0 ? LargestSide : Math.Min(maxSize, LargestSide));
    }
}
