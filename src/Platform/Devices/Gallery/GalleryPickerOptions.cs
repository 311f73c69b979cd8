namespace Dating.Platform.Devices.Gallery;

/// <summary>Settings of the desktop gallery, filled from the command line.</summary>
public sealed class GalleryPickerOptions
{
    /// <summary>The chooser to use (the --picker flag).</summary>
    public GalleryPickerKind Picker { get; set; } = GalleryPickerKind.Auto;

    /// <summary>The folder the in-app gallery shows; null for the user's Pictures folder.</summary>
    public string? PicturesFolder { get; set; }

    /// <summary>
    /// Reads a --picker value: auto, portal, zenity, kdialog or app (case-insensitive). False for anything else.
    /// </summary>
    public static bool TryParseKind(string? text, out GalleryPickerKind kind)
    {
        kind = GalleryPickerKind.Auto;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto":
                kind = GalleryPickerKind.Auto;
                return true;
            case "portal":
                kind = GalleryPickerKind.Portal;
                return true;
            case "zenity":
                kind = GalleryPickerKind.Zenity;
                return true;
            case "kdialog":
                kind = GalleryPickerKind.Kdialog;
                return true;
            case "app":
                kind = GalleryPickerKind.App;
                return true;
            default:
                return false;
        }
    }
}
