namespace Dating.Platform.Devices.Gallery;

/// <summary>A picture file type the gallery offers: its MIME type and file name patterns.</summary>
/// <param name="MimeType">The MIME type, such as image/png.</param>
/// <param name="Patterns">Glob patterns of its file names, such as *.png.</param>
public sealed record ImageFileType(string MimeType, IReadOnlyList<string> Patterns)
{
    /// <summary>PNG files.</summary>
    public static readonly ImageFileType Png = new("image/png", ["*.png", "*.PNG"]);

    /// <summary>JPEG files.</summary>
    public static readonly ImageFileType Jpeg = new("image/jpeg", ["*.jpg", "*.jpeg", "*.JPG", "*.JPEG"]);

    /// <summary>The types offered for a requested MIME type: PNG and JPEG always, PNG first.</summary>
    public static IReadOnlyList<ImageFileType> Offered(string? mimeType) =>
        string.Equals(mimeType, Jpeg.MimeType, StringComparison.OrdinalIgnoreCase) ? [Jpeg, Png] : [Png, Jpeg];

    /// <summary>True when a file name ends with one of the offered extensions (any case).</summary>
    public static bool IsOfferedFile(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".png", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
    }
}
