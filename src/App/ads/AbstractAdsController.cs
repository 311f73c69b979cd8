using Dating.Platform;

namespace AdvertisingPack;

/// <summary>What an ad network controller offers the facade: showing and readiness per ad kind, and its events.</summary>
public abstract class AbstractAdsController
{
    /// <summary>An interstitial came on screen.</summary>
    public Callback OnInterstitialImpression = new();

    /// <summary>An interstitial was closed.</summary>
    public Callback OnInterstitialFinished = new();

    /// <summary>A rewarded video started playing.</summary>
    public Callback OnRewardedVideoImpression = new();

    /// <summary>A rewarded video was watched to the end.</summary>
    public Callback OnRewardedVideoSuccess = new();

    /// <summary>A rewarded video was closed.</summary>
    public Callback OnRewardedVideoClosed = new();

    /// <summary>A banner could not be loaded.</summary>
    public Callback OnBannerFailedToLoad = new();

    /// <summary>Starts the ad network and the first loads.</summary>
    public abstract void Init();

    /// <summary>Shows an interstitial if one is ready.</summary>
    public abstract void ShowInterstitial();

    /// <summary>Shows a rewarded video if one is ready.</summary>
    public abstract void ShowRewardedVideo();

    /// <summary>Shows the banner at the top of the screen, or requests one.</summary>
    public abstract void ShowBannerTop();

    /// <summary>True when an interstitial is loaded.</summary>
    public abstract bool IsInterstitialReady();

    /// <summary>True when a rewarded video is loaded.</summary>
    public abstract bool IsRewardedVideoReady();

    /// <summary>True when a banner is loaded.</summary>
    public abstract bool IsBannerReady();
}
