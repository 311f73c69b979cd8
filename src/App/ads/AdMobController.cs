using System.Globalization;
using Dating.Platform;
using Dating.Platform.Devices;

namespace AdvertisingPack;

/// <summary>
/// The controller of the one ad network in use: initialises its SDK, loads and shows interstitials, rewarded
/// videos and the top banner, logs every SDK event it handles and turns the open, close and completion events into
/// the base class's callbacks. The identifiers come from the ad network settings of the installation.
/// </summary>
public sealed class AdMobController : AbstractAdsController
{
    /// <summary>The app's identifier at the ad network.</summary>
    public string applicationIdAdmob;

    /// <summary>The ad unit for interstitials.</summary>
    public string unitIdInterstitial;

    /// <summary>The ad unit for rewarded videos.</summary>
    public string unitIdRewardedVideo;

    /// <summary>The ad unit for the banner.</summary>
    public string unitIdBannerView;

    private readonly IAdNetwork sdk;
    private RewardedAd? rewardBasedVideo;
    private BannerAd? bannerView;
    private FullWindowAd? interstitial;
    private bool isBannerLoaded;

    /// <summary>Creates the controller over the SDK and settings of the current runtime.</summary>
    public AdMobController()
        : this(AdNetwork.Sdk, AdNetwork.Settings)
    {
    }

    /// <summary>Creates the controller over a given SDK and settings.</summary>
    public AdMobController(IAdNetwork sdk, AdNetworkSettings settings)
    {
        this.sdk = sdk;
        applicationIdAdmob = settings.AppId;
        unitIdInterstitial = settings.InterstitialUnitId;
        unitIdRewardedVideo = settings.RewardedVideoUnitId;
        unitIdBannerView = settings.BannerUnitId;
    }

    /// <summary>The interstitial most recently created, if any.</summary>
    internal FullWindowAd? CurrentInterstitial => interstitial;

    /// <summary>The banner view most recently created, if any.</summary>
    internal BannerAd? CurrentBannerView => bannerView;

    /// <summary>True once a banner has loaded.</summary>
    internal bool IsBannerLoaded => isBannerLoaded;

    /// <inheritdoc />
    public override void Init()
    {
        sdk.Initialize(applicationIdAdmob);
        AttachRewardedVideo();
        RequestInterstitial();
    }

    /// <inheritdoc />
    public override void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            Log("Interstitial is not ready yet");
            RequestInterstitial();
        }
    }

    /// <inheritdoc />
    public override void ShowRewardedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
        }
        else
        {
            Log("Reward based video ad is not ready yet");
            RequestRewardBasedVideo();
        }
    }

    /// <inheritdoc />
    public override void ShowBannerTop()
    {
        if (!isBannerLoaded)
        {
            Log("Banner View ad is not ready yet");
            RequestBannerView();
        }
        else
        {
            bannerView?.Show();
        }
    }

    /// <inheritdoc />
    public override bool IsInterstitialReady() => interstitial != null && interstitial.IsLoaded();

    /// <inheritdoc />
    public override bool IsRewardedVideoReady() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    /// <summary>True once a banner has loaded (it stays true, as the banner is shown again on request).</summary>
    public override bool IsBannerReady() => isBannerLoaded;

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = sdk.CreateInterstitial(unitIdInterstitial);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.LoadFailed += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.Load(CreativeRequest.Plain());
    }

    private void RequestRewardBasedVideo()
    {
        rewardBasedVideo?.Load(CreativeRequest.Plain(), unitIdRewardedVideo);
    }

    private void RequestBannerView()
    {
        // The earlier view stays as it is: it is not shown until loaded, and its loaded event shows the newest.
        bannerView = sdk.CreateBannerView(unitIdBannerView, BannerSize.Standard, BannerEdge.Top);
        bannerView.Loaded += HandleOnBannerViewLoaded;
        bannerView.LoadFailed += HandleOnBannerViewFailedToLoad;
        bannerView.Opening += HandleOnBannerViewOpened;
        bannerView.Closed += HandleOnBannerViewClosed;
        bannerView.LeavingApplication += HandleOnBannerViewLeavingApplication;
        bannerView.Load(CreativeRequest.Plain());
    }

    private void AttachRewardedVideo()
    {
        if (rewardBasedVideo != null)
        {
            return;
        }
        rewardBasedVideo = sdk.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.LoadFailed += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.Completed += HandleRewardBasedVideoCompleted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
    }

    private void HandleInterstitialLoaded() => Log("HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(string message) => Log("HandleInterstitialFailedToLoad event received with message: " + LogText.Outside(message));

    private void HandleInterstitialOpened()
    {
        Log("HandleInterstitialOpened event received");
        OnInterstitialImpression.Invoke();
    }

    private void HandleInterstitialClosed()
    {
        Log("HandleInterstitialClosed event received");
        OnInterstitialFinished.Invoke();
        RequestInterstitial();
    }

    private void HandleInterstitialLeftApplication() => Log("HandleInterstitialLeftApplication event received");

    private void HandleOnBannerViewLoaded()
    {
        Log("HandleAdLoaded event received");
        isBannerLoaded = true;
        bannerView?.Show();
    }

    private void HandleOnBannerViewFailedToLoad(string message) => Log("HandleFailedToReceiveAd event received with message: " + LogText.Outside(message));

    private void HandleOnBannerViewOpened() => Log("HandleAdOpened event received");

    private void HandleOnBannerViewClosed() => Log("HandleAdClosed event received");

    private void HandleOnBannerViewLeavingApplication() => Log("HandleAdLeavingApplication event received");

    private void HandleRewardBasedVideoLoaded() => Log("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(string message) => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + LogText.Outside(message));

    private void HandleRewardBasedVideoOpened() => Log("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStarted()
    {
        Log("HandleRewardBasedVideoStarted event received");
        OnRewardedVideoImpression.Invoke();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo();
    }

    private void HandleRewardBasedVideoCompleted()
    {
        Log("HandleRewardBasedVideoCompleted event received");
        OnRewardedVideoSuccess.Invoke();
    }

    private void HandleRewardBasedVideoRewarded(double amount, string type)
        => Log("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + LogText.Outside(type));

    private void HandleRewardBasedVideoLeftApplication() => Log("HandleRewardBasedVideoLeftApplication event received");

    private static void Log(string message) => Runtime.Current?.Log.Info(message);
}
