namespace Dating.Platform.Devices;

/// <summary>The kinds of ad the network serves; the name is the path segment of the creative request.</summary>
public enum AdKind
{
    /// <summary>A full-window ad.</summary>
    Interstitial,

    /// <summary>A strip at an edge of the window.</summary>
    Banner,

    /// <summary>A full-window ad that grants a reward when watched to the end.</summary>
    RewardedVideo,
}
