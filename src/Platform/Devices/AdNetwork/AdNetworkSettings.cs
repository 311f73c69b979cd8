namespace Dating.Platform.Devices;

/// <summary>
/// Where the ad network is and who the app is there: its address, the app's identifier and the ad unit ids. All
/// are settings of an installation; the defaults are the demo network's public identifiers and no address.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The ad network's base address (http or https); empty when there is none, so every load fails.</summary>
    public string Address { get; set; } = "";

    /// <summary>The app's identifier at the ad network.</summary>
    public string AppId { get; set; } = "demo-app";

    /// <summary>The ad unit for interstitials.</summary>
    public string InterstitialUnitId { get; set; } = "demo-interstitial";

    /// <summary>The ad unit for rewarded videos.</summary>
    public string RewardedVideoUnitId { get; set; } = "unused";

    /// <summary>The ad unit for the banner.</summary>
    public string BannerUnitId { get; set; } = "demo-banner";

    /// <summary>The largest creative picture accepted, in bytes.</summary>
    public int MaxCreativeBytes { get; set; } = 4 * 1024 * 1024;
}
