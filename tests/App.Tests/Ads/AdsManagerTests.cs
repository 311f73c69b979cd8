/*
 * Checks the static AdsManager facade: when it creates its controller, how it passes on show
 * requests and readiness, and how it relays controller events to listeners and analytics. The
 * constructor resets the static state and then installs a factory that counts its calls and
 * returns a FakeAdsController. Controller, analytics and test listeners write to one shared list,
 * so a single comparison settles the order across all three.
 */
using AdvertisingPack;
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.App.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> calls = [];
    /// <summary>
    /// Counts factory calls, which shows whether and how often the facade was initialised.
    /// </summary>
    private int created;

    public AdsManagerTests()
    {
        // The reset comes before the factory is set, because it would otherwise discard it.
        AdsManager.ResetRun();
        AdsManager.createController = () =>
        {
            created++;
            return new FakeAdsController(calls);
        };
        host.Services.Register<IAnalytics>(new SharedListAnalytics(calls));
    }

    public void Dispose()
    {
        AdsManager.ResetRun();
        host.Dispose();
    }

    [Fact]
    public void The_first_show_request_initialises_the_facade_and_then_asks_the_controller()
    {
        Assert.False(AdsManager.Interstitial.IsReady);
        // Asking for readiness does not initialise the facade; a show request does.
        Assert.Equal(0, created);

        AdsManager.Interstitial.Show();
        AdsManager.Interstitial.Show();

        Assert.Equal(1, created);
        // The second request finds the controller in place and goes straight to it, so Init
        // appears once.
        Assert.Equal(["Init", "ShowInterstitial", "ShowInterstitial"], calls);
    }

    [Fact]
    public void Without_init_on_request_a_show_request_yields_nothing_and_says_so_only_when_debugging()
    {
        AdsManager.allowInitOnRequest = false;
        AdsManager.Interstitial.Show();
        AdsManager.RewardedVideo.Show();
        // Both requests were dropped silently, because printDebug is still off.
        Assert.Empty(host.Logged.Lines);

        AdsManager.printDebug = true;
        AdsManager.Banner.Show();

        Assert.Equal(0, created);
        Assert.Empty(calls);
        // The single line comes from the banner request; the two earlier ones are not reported
        // afterwards.
        Assert.Equal(["AdsManager is not initialized!"], host.Logged.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_second_init_creates_no_second_controller_and_no_second_set_of_relays()
    {
        AdsManager.Init();
        var controller = AdsManager.adsController!;
        AdsManager.Init();

        Assert.Equal(1, created);
        Assert.Same(controller, AdsManager.adsController);
        // Each of these events should carry the facade's one relay. A repeated subscription would
        // make the count 2 and deliver impressions and rewards twice.
        Callback[] lists =
        [
            controller.OnInterstitialImpression, controller.OnInterstitialFinished, controller.OnRewardedVideoImpression,
            controller.OnRewardedVideoSuccess, controller.OnRewardedVideoClosed, controller.OnBannerFailedToLoad,
        ];
        Assert.All(lists, l => Assert.Equal(1, l.Count));
    }

    [Fact]
    public void Readiness_is_false_before_init_and_then_follows_the_controller()
    {
        Assert.False(AdsManager.Interstitial.IsReady);
        Assert.False(AdsManager.RewardedVideo.IsReady);
        Assert.Equal(0, created);

        AdsManager.Init();
        ((FakeAdsController)AdsManager.adsController!).InterstitialReady = true;

        // The value was changed after Init, so the facade asks the controller at each read and
        // does not keep an earlier answer.
        Assert.True(AdsManager.Interstitial.IsReady);
    }

    [Fact]
    public void Relays_report_the_impression_before_the_handlers_and_the_reward_after_them()
    {
        AdsManager.Init();
        var c = AdsManager.adsController!;
        AdsManager.Interstitial.OnImpression.AddListener(() => calls.Add("Interstitial.OnImpression"));
        AdsManager.Interstitial.OnFinished.AddListener(() => calls.Add("Interstitial.OnFinished"));
        AdsManager.RewardedVideo.OnImpression.AddListener(() => calls.Add("RewardedVideo.OnImpression"));
        AdsManager.RewardedVideo.OnSuccess.AddListener(() => calls.Add("RewardedVideo.OnSuccess"));
        AdsManager.RewardedVideo.OnClosed.AddListener(() => calls.Add("RewardedVideo.OnClosed"));
        // Removes the "Init" entry, leaving only what the events below produce.
        calls.Clear();

        // Events are raised on the controller, where the facade's relays listen, and not on the
        // facade itself.
        c.OnInterstitialImpression.Invoke();
        c.OnInterstitialFinished.Invoke();
        c.OnRewardedVideoImpression.Invoke();
        c.OnRewardedVideoSuccess.Invoke();
        c.OnRewardedVideoClosed.Invoke();
        // Has no entry in the expected list: a banner failure reports nothing to analytics.
        c.OnBannerFailedToLoad.Invoke();

        // Analytics come first for the interstitial impression but after the listener for the
        // reward; the rewarded impression and both closing events report none.
        Assert.Equal(
            [
                "analytics:Interstitial impression", "Interstitial.OnImpression", "Interstitial.OnFinished",
                "RewardedVideo.OnImpression", "RewardedVideo.OnSuccess", "analytics:Rewarded Video Succes", "RewardedVideo.OnClosed",
            ],
            calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_switch_alone_decides_whether_the_facade_writes_to_the_log(bool printDebug)
    {
        AdsManager.printDebug = printDebug;
        // Also initialises the facade, which accounts for the "AdsManager.Init()" line when
        // debugging is on.
        AdsManager.Interstitial.Show();
        var c = AdsManager.adsController!;
        c.OnInterstitialImpression.Invoke();
        c.OnInterstitialFinished.Invoke();
        c.OnRewardedVideoImpression.Invoke();
        c.OnRewardedVideoSuccess.Invoke();
        c.OnRewardedVideoClosed.Invoke();

        string[] expected = printDebug
            ? ["AdsManager.Init()", "Interstitial.OnImpression", "Interstitial.OnFinished", "RewardedVideo.OnImpression", "RewardedVideo.OnSuccess", "RewardedVideo.OnClosed"]
            : [];
        Assert.Equal(expected, host.Logged.Lines.Select(l => l.Text));
        // Analytics are the same in both cases, so the switch affects the log alone.
        Assert.Equal(["analytics:Interstitial impression", "analytics:Rewarded Video Succes"], calls.Where(c => c.StartsWith("analytics:", StringComparison.Ordinal)));
    }
}
