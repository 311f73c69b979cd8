namespace Dating.Platform.Devices.Gallery;

/// <summary>The answer to the gallery permission request that comes first in every pick.</summary>
public enum GalleryPermission
{
    /// <summary>The gallery may not be read; no callback is made.</summary>
    Denied,

    /// <summary>The gallery was shown.</summary>
    Granted,

    /// <summary>The user should be asked again later; no callback is made.</summary>
    ShouldAsk,
}
