namespace Dating.Platform.Devices.Gallery;

/// <summary>The in-app gallery window over the user's Pictures folder.</summary>
public sealed class GalleryWindow : Component
{
    /// <summary>Opens the window; the callback gets the chosen path, or null on cancel.</summary>
    public static void Open(Runtime runtime, ChooserRequest request, string folder, Action<string?> done)
    {
        runtime.Log.Error($"The in-app gallery over {folder} is not built yet ({request.Title}).");
        done(null);
    }
}
