namespace Dating.Platform.Devices;

/// <summary>
/// The ad network SDK: initialisation and the ad objects. Ad objects raise their events on the user-interface
/// thread, in a later frame than the call that caused them.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Readies the SDK for the app with the given identifier.</summary>
    void Initialize(string appId);

    /// <summary>A new interstitial for an ad unit; nothing is loaded yet.</summary>
    FullWindowAd CreateInterstitial(string unitId);

    /// <summary>A new banner view for an ad unit, of a size, at a position; nothing is loaded or shown yet.</summary>
    BannerAd CreateBannerView(string unitId, BannerSize size, BannerEdge position);

    /// <summary>The SDK's one rewarded-video ad object.</summary>
    RewardedAd RewardedVideo { get; }
}
