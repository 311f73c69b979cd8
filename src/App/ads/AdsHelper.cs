using AdvertisingPack;
using Dating.Platform;

namespace Dating.App.Ads;

/// <summary>
/// Decides when the app asks for an interstitial: every fifth like or dislike of a run makes a show attempt, which
/// goes through when it is the first of the run, or when ads are enabled and the interval since the last attempt
/// that went through has passed. Time spent out of focus moves that last attempt forward. One per run: it survives
/// scene changes and a second copy destroys itself.
/// </summary>
public sealed class AdsHelper : Component
{
    /// <summary>Set once the first helper has been created.</summary>
    public static bool isInited;

    /// <summary>Lets interval-paced attempts through; cleared when the helper is created.</summary>
    public static bool adsEnabled = true;

    /// <summary>Like and dislike actions in this run.</summary>
    public static int eventClickCounter;

    /// <summary>The next attempt is the first of the run and goes through unconditionally.</summary>
    public static bool firstEvent = true;

    private static AdsHelper? _instance;

    private static readonly RunScopedState Run = new(ResetState);

    /// <summary>Minimum seconds between two interval-paced attempts.</summary>
    public float adsInterval = 60;

    /// <summary>Unscaled frame time of the last attempt that went through; 0 when there was none.</summary>
    public float lastAdTime;

    /// <summary>Real time since start-up at the last change of focus.</summary>
    public float lastInFocusTime;

    /// <summary>Length of the last spell out of focus.</summary>
    public float outOfFocusTime;

    /// <summary>The helper of the run; a bare one is created and kept when none is registered.</summary>
    public static AdsHelper Instance
    {
        get
        {
            Run.Follow();
            if (_instance == null)
            {
                var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
                var holder = new ScreenObject(nameof(AdsHelper));
                runtime.Scenes.KeepAcrossScenes(holder);
                // Its creation registers it as the instance.
                var created = holder.AddComponent<AdsHelper>();
                _instance ??= created;
            }
            return _instance;
        }
    }

    /// <summary>Records one like or dislike; every fifth makes a show attempt.</summary>
    public static void TryEventAds()
    {
        Run.Follow();
        eventClickCounter++;
        if (eventClickCounter % 5 == 0)
        {
            Instance.TryShowAds();
        }
    }

    /// <summary>One show attempt: through when it is the first of the run or when an interval-paced one is allowed.</summary>
    public void TryShowAds()
    {
        if (!AdsShowAllowed() && !firstEvent)
        {
            return;
        }
        AdsManager.Interstitial.Show();
        lastAdTime = Runtime.Time.UnscaledTime;
        Runtime.Log.Info("Показ рекламы");
        firstEvent = false;
    }

    /// <summary>True when ads are enabled and the interval since the last attempt that went through has passed.</summary>
    public bool AdsShowAllowed() => Runtime.Time.UnscaledTime >= lastAdTime + adsInterval && adsEnabled;

    /// <inheritdoc />
    protected override void Awake()
    {
        Run.Follow();
        if (isInited)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        adsEnabled = false;
        isInited = true;
        // Only the helper's own object is kept, wherever the scene put it, never the tree around it.
        Owner.SetParent(null);
        Runtime.Scenes.KeepAcrossScenes(Owner);
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool hasFocus)
    {
        var time = Runtime.Time;
        if (!hasFocus)
        {
            lastInFocusTime = time.RealtimeSinceStartup;
            return;
        }
        outOfFocusTime = time.RealtimeSinceStartup - lastInFocusTime;
        lastInFocusTime = time.RealtimeSinceStartup;
        if (lastAdTime > 0)
        {
            lastAdTime += outOfFocusTime;
        }
    }

    /// <summary>Starts the static state afresh for the current runtime, as at the start of a run.</summary>
    internal static void ResetRun() => Run.Reset();

    private static void ResetState()
    {
        isInited = false;
        _instance = null;
        adsEnabled = true;
        eventClickCounter = 0;
        firstEvent = true;
    }
}
