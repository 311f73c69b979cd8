namespace Dating.Platform;

/// <summary>The per-frame lifecycle points a component type overrides, worked out once per type.</summary>
[Flags]
internal enum Lifecycle
{
    /// <summary>Update.</summary>
    Update = 1,

    /// <summary>LateUpdate.</summary>
    LateUpdate = 2,

    /// <summary>OnApplicationFocus.</summary>
    Focus = 4,

    /// <summary>Start.</summary>
    Start = 8,
}
