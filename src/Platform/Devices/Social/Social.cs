namespace Dating.Platform.Devices;

/// <summary>
/// The app's way to reach the social SDK: the <see cref="ISocialSdk"/> registered with the current runtime, or a
/// <see cref="SocialSdk"/> registered on first use.
/// </summary>
public static class Social
{
    /// <summary>The SDK of the current runtime, or null when no runtime runs.</summary>
    public static ISocialSdk? Sdk
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime == null)
            {
                return null;
            }
            var sdk = runtime.Services.Find<ISocialSdk>();
            if (sdk == null)
            {
                sdk = new SocialSdk(runtime.Log);
                runtime.Services.Register(sdk);
            }
            return sdk;
        }
    }

    /// <summary>Initialises the social SDK of the current runtime.</summary>
    public static void Initialize(Action? onInitialized = null, Action<bool>? onVisibilityChanged = null, string? authResponse = null)
        => Sdk?.Initialize(onInitialized, onVisibilityChanged, authResponse);
}
