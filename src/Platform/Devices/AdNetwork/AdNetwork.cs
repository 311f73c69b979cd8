namespace Dating.Platform.Devices;

/// <summary>
/// The app's way to reach the ad network SDK: the <see cref="IAdNetwork"/> registered with the current runtime,
/// or an <see cref="AdNetworkClient"/> over the registered <see cref="AdNetworkSettings"/> (defaults when none),
/// registered on first use.
/// </summary>
public static class AdNetwork
{
    /// <summary>The SDK of the current runtime.</summary>
    public static IAdNetwork Sdk
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            var sdk = runtime.Services.Find<IAdNetwork>();
            if (sdk == null)
            {
                sdk = new AdNetworkClient(runtime, Settings);
                runtime.Services.Register(sdk);
            }
            return sdk;
        }
    }

    /// <summary>The ad network settings of the current runtime (defaults, registered on first use, when none are).</summary>
    public static AdNetworkSettings Settings
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            var settings = runtime.Services.Find<AdNetworkSettings>();
            if (settings == null)
            {
                settings = new AdNetworkSettings();
                runtime.Services.Register(settings);
            }
            return settings;
        }
    }
}
