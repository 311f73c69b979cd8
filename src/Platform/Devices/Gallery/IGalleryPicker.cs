namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// The device gallery: pick one image and load a picture from a file path. Every callback runs on the
/// user-interface thread.
/// </summary>
public interface IGalleryPicker
{
    /// <summary>
    /// Asks for the gallery permission and, when it is granted, lets the user pick one image. The callback gets the
    /// chosen file's path, or null when the user cancelled. It runs either inside this call or in a later frame
    /// when the chooser answers after the call has returned; it is never called when the permission is not granted.
    /// A chooser that refuses only after the call has returned calls <paramref name="refused"/> instead.
    /// </summary>
    /// <param name="callback">Gets the picked path or null.</param>
    /// <param name="title">The chooser's title.</param>
    /// <param name="mimeType">The requested type; PNG and JPEG files are always offered.</param>
    /// <param name="maxSize">The largest side in pixels the caller will load (-1 for no limit).</param>
    /// <param name="refused">Called, at most once and instead of the callback, on a late refusal.</param>
    GalleryPermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize, Action? refused = null);

    /// <summary>
    /// Decodes the picture at a path, scaled down so that no side exceeds maxSize (0 or less: the largest size the
    /// device supports). Null when there is no file there or it does not decode.
    /// </summary>
    Picture? LoadImageAtPath(string path, int maxSize);
}
