using Dating.App.Ads;
using Dating.Platform;
using Dating.Platform.Devices;

namespace AdvertisingPack;

/// <summary>
/// The static ad facade: creates the one ad network controller when first needed, forwards show requests and
/// readiness queries per ad kind, relays the controller's events to static callbacks and reports the ad events.
/// </summary>
public static partial class AdsManager
{
    /// <summary>When on, the facade writes its messages to the debug log.</summary>
    public static bool printDebug;

    /// <summary>Lets a show request initialise the facade.</summary>
    public static bool allowInitOnRequest = true;

    internal static AbstractAdsController? adsController;

    internal static bool isInited;

    private static readonly RunScopedState Run = new(ResetState);

    /// <summary>Makes the controller on initialisation; tests put their own in its place.</summary>
    internal static Func<AbstractAdsController> createController = static () => new AdMobController();

    private static readonly Action InterstitialImpressionRelay = OnInterstitialImpressionInvoked;
    private static readonly Action InterstitialFinishedRelay = OnInterstitialFinishedInvoked;
    private static readonly Action RewardedVideoImpressionRelay = OnRewardedVideoImpressionInvoked;
    private static readonly Action RewardedVideoSuccessRelay = OnRewardedVideoSuccessInvoked;
    private static readonly Action RewardedVideoClosedRelay = OnRewardedVideoClosedInvoked;
    private static readonly Action BannerFailedToLoadRelay = OnBannerFailedToLoadInvoked;

    /// <summary>Initialises the facade once: creates the controller, starts it and attaches the relays.</summary>
    public static void Init()
    {
        Run.Follow();
        if (isInited)
        {
            return;
        }
        Debug("AdsManager.Init()");
        adsController = createController();
        adsController.Init();
        adsController.OnInterstitialImpression.AddListener(InterstitialImpressionRelay);
        adsController.OnInterstitialFinished.AddListener(InterstitialFinishedRelay);
        adsController.OnRewardedVideoImpression.AddListener(RewardedVideoImpressionRelay);
        adsController.OnRewardedVideoSuccess.AddListener(RewardedVideoSuccessRelay);
        adsController.OnRewardedVideoClosed.AddListener(RewardedVideoClosedRelay);
        adsController.OnBannerFailedToLoad.AddListener(BannerFailedToLoadRelay);
        isInited = true;
    }

    /// <summary>Relay: reports "Interstitial impression", then runs <see cref="Interstitial.OnImpression"/>.</summary>
    public static void OnInterstitialImpressionInvoked()
    {
        Analytics.Report("Interstitial impression");
        Interstitial.OnImpression.Invoke();
    }

    /// <summary>Relay: runs <see cref="Interstitial.OnFinished"/>.</summary>
    public static void OnInterstitialFinishedInvoked() => Interstitial.OnFinished.Invoke();

    /// <summary>Relay: runs <see cref="RewardedVideo.OnImpression"/>.</summary>
    public static void OnRewardedVideoImpressionInvoked() => RewardedVideo.OnImpression.Invoke();

    /// <summary>Relay: runs <see cref="RewardedVideo.OnSuccess"/>, then reports "Rewarded Video Succes".</summary>
    public static void OnRewardedVideoSuccessInvoked()
    {
        RewardedVideo.OnSuccess.Invoke();
        Analytics.Report("Rewarded Video Succes");
    }

    /// <summary>Relay: runs <see cref="RewardedVideo.OnClosed"/>.</summary>
    public static void OnRewardedVideoClosedInvoked() => RewardedVideo.OnClosed.Invoke();

    /// <summary>Relay for a banner that failed to load: nothing to pass on.</summary>
    public static void OnBannerFailedToLoadInvoked()
    {
    }

    /// <summary>Makes sure the facade is initialised before a show request; false when it may not be.</summary>
    private static bool EnsureInited()
    {
        Run.Follow();
        if (isInited)
        {
            return true;
        }
        if (allowInitOnRequest)
        {
            Init();
            return true;
        }
        Debug("AdsManager is not initialized!");
        return false;
    }

    private static void Debug(string message)
    {
        if (printDebug)
        {
            Runtime.Current?.Log.Info(message);
        }
    }

    /// <summary>True when the facade is initialised for the current run.</summary>
    private static bool InitedNow()
    {
        Run.Follow();
        return isInited && adsController != null;
    }

    /// <summary>Starts the facade afresh for the current runtime, as at the start of a run.</summary>
    internal static void ResetRun() => Run.Reset();

    private static void ResetState()
    {
        printDebug = false;
        allowInitOnRequest = true;
        adsController = null;
        isInited = false;
        createController = static () => new AdMobController();
        Interstitial.Reset();
        RewardedVideo.Reset();
    }
}
