namespace Dating.Platform.Devices;

/// <summary>The social SDK as the app uses it: it is only ever initialised.</summary>
public interface ISocialSdk
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Initialises the SDK. The completion callback runs once initialisation has finished (at once, here); the
    /// visibility callback and the authentication response are accepted for callers that have them.
    /// </summary>
    void Initialize(Action? onInitialized = null, Action<bool>? onVisibilityChanged = null, string? authResponse = null);
}
