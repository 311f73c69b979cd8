namespace Dating.Platform.Devices;

/// <summary>
/// The social SDK layer: initialisation only. It makes no network traffic of its own; a second initialisation is
/// harmless and runs the completion callback again.
/// </summary>
public sealed class SocialSdk(DebugLog log) : ISocialSdk
{
    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(Action? onInitialized = null, Action<bool>? onVisibilityChanged = null, string? authResponse = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            log.Info("Social SDK initialised");
        }
        onInitialized?.Invoke();
    }
}
