namespace Dating.Platform.Devices;

/// <summary>Where an ad object is in its life.</summary>
public enum AdState
{
    /// <summary>Created, never loaded.</summary>
    None,

    /// <summary>A load is in flight.</summary>
    Loading,

    /// <summary>A creative is ready to show.</summary>
    Loaded,

    /// <summary>The last load failed.</summary>
    Failed,

    /// <summary>On screen.</summary>
    Showing,

    /// <summary>Shown and dismissed; a new load is needed before it shows again.</summary>
    Used,

    /// <summary>Released; it raises no more events.</summary>
    Destroyed,
}
