/*
 * Runs AdMobController against a DatingServer started in the same process, so loads travel over
 * HTTP and their outcomes arrive only as frames are stepped. InitializeAsync starts the server,
 * builds the ad client and registers the client, settings and analytics; StartController then
 * creates and initialises the controller. A test changes settings before that call, drives frames
 * with host.RunUntil or host.Step, and judges the result by ad states, exact log lines and what
 * the presenter holds.
 */
using AdvertisingPack;
using Dating.Platform;
using Dating.Platform.Devices;
using Dating.Platform.Testing;
using Dating.Server;
using Xunit;

namespace Dating.App.Tests.Ads;

/// <summary>The controller against the demo ad network, served in-process on the loopback address.</summary>
public sealed class AdMobControllerTests : IAsyncLifetime
{
    private readonly TestHost host = new();
    private readonly RecordingPresenter presenter = new();
    /// <summary>
    /// The client and the service registry share this one instance, so a test can still change an
    /// id or the address after InitializeAsync, as long as it does so before the load in question
    /// starts.
    /// </summary>
    private readonly AdNetworkSettings settings = new();
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before each test body, so the null! is not
    /// seen by a test.
    /// </summary>
    private DatingServer server = null!;
    private AdNetworkClient sdk = null!;

    public async Task InitializeAsync()
    {
        // The people lists are not asked for here, so an empty data folder serves.
        server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = host.DataDirectory, Log = _ => { } });
        // The base address exists only once the server has started, so this has to follow
        // StartAsync.
        settings.Address = server.BaseUrl;
        sdk = new AdNetworkClient(host.Runtime, settings, presenter: presenter);
        host.Services.Register<IAdNetwork>(sdk);
        host.Services.Register(settings);
        host.Services.Register<IAnalytics>(new RecordingAnalytics());
    }

    public async Task DisposeAsync()
    {
        // The runtime that issues the requests goes first, and the server that answers them stops
        // after it.
        host.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Compares the whole text, so a line that merely starts the same, such as one with another
    /// failure message, is not counted.
    /// </summary>
    private int LogCount(string text) => host.Logged.Lines.Count(l => l.Text == text);

    /// <summary>
    /// Init already begins the first interstitial load, so CurrentInterstitial can be read straight
    /// after this call, and settings meant for that load must be set before it.
    /// </summary>
    private AdMobController StartController()
    {
        var controller = new AdMobController();
        controller.Init();
        return controller;
    }

    [Fact]
    public void Right_after_init_no_interstitial_is_ready_and_a_show_request_starts_a_fresh_load()
    {
        var controller = StartController();
        var first = controller.CurrentInterstitial!;
        Assert.False(controller.IsInterstitialReady());

        // The request finds the first ad still loading, so it logs the fact, destroys that ad and
        // puts a new one in its place.
        controller.ShowInterstitial();

        Assert.Equal(1, LogCount("Interstitial is not ready yet"));
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.NotSame(first, controller.CurrentInterstitial);
        host.RunUntil(controller.IsInterstitialReady, "the replacement interstitial to load");
        // The request is not remembered: when the replacement has loaded, nothing appears on
        // screen by itself.
        Assert.Null(presenter.FullWindow);
        // The destroyed first interstitial never reports its load.
        host.Step(3);
        // The single line belongs to the replacement; a count of 2 would mean the destroyed ad
        // still reached its handler.
        Assert.Equal(1, LogCount("HandleInterstitialLoaded event received"));
    }

    [Fact]
    public void A_load_failure_logs_the_networks_text_and_starts_no_new_load()
    {
        settings.InterstitialUnitId = "no-such-unit";
        var controller = StartController();
        var failing = controller.CurrentInterstitial!;

        host.RunUntil(() => failing.State == AdState.Failed, "the interstitial load to fail");
        // The extra frames give an automatic retry time to show itself; without them the checks
        // below could pass too early.
        host.Step(3);

        // The full filtered list is compared, so a second failure or a later loaded line would
        // break the test as well.
        Assert.Equal(
            ["HandleInterstitialFailedToLoad event received with message: HTTP 404 Not Found: no ad unit \"no-such-unit\" for interstitial ads"],
            host.Logged.Lines.Select(l => l.Text).Where(t => t.StartsWith("HandleInterstitial", StringComparison.Ordinal)));
        Assert.Same(failing, controller.CurrentInterstitial);
        Assert.Equal(AdState.Failed, failing.State);
    }

    [Fact]
    public async Task A_failure_page_of_many_lines_is_logged_as_one_bounded_line()
    {
        await using var network = await Robustness.HostileServer.StartAsync();
        // The page mixes both kinds of line break and is 452 characters long. With the 82
        // characters that precede it in the log line that makes 534 even before escaping, so the
        // limit of 500 checked below is met only if the text is cut.
        var page = "<!DOCTYPE html>\n<html>\n<head>\n<title>502</title>\n</head>\n<body>\n<h1>Bad Gateway</h1>\n" +
            string.Concat(Enumerable.Repeat("<p>The upstream server timed out.</p>\r\n", 9)) + "</body>\n</html>\n";
        network.Answers["/ads/interstitial"] = new Robustness.HostileServer.Bytes(System.Text.Encoding.UTF8.GetBytes(page), "text/html", 502);
        // Redirects the first load to this server instead of the one started in InitializeAsync,
        // so it must come before StartController.
        settings.Address = network.BaseUrl;
        var failing = StartController().CurrentInterstitial!;

        host.RunUntil(() => failing.State == AdState.Failed, "the interstitial load to fail");
        host.Step(3);

        var line = Assert.Single(host.Logged.Lines, l => l.Text.StartsWith("HandleInterstitialFailedToLoad", StringComparison.Ordinal)).Text;
        // The doubled backslashes stand for a literal backslash and the letter n: line breaks of
        // the page are written out as escapes, which keeps the entry on one line.
        Assert.StartsWith("HandleInterstitialFailedToLoad event received with message: HTTP 502 Bad Gateway: <!DOCTYPE html>\\n<html>\\n", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.InRange(line.Length, 0, 500);
    }

    [Fact]
    public void An_unknown_app_is_refused_with_the_networks_text()
    {
        // The unit ids keep their defaults, so the refusal can come only from the app id.
        settings.AppId = "someone-else";
        var controller = StartController();

        host.RunUntil(() => controller.CurrentInterstitial!.State == AdState.Failed, "the interstitial load to fail");

        Assert.Equal(1, LogCount("HandleInterstitialFailedToLoad event received with message: HTTP 403 Forbidden: unknown app"));
    }

    [Fact]
    public void Showing_and_closing_an_interstitial_reports_the_impression_and_finishes_before_the_next_request()
    {
        var controller = StartController();
        var happenings = new List<string>();
        host.RunUntil(controller.IsInterstitialReady, "the first interstitial to load");
        var shown = controller.CurrentInterstitial!;
        controller.OnInterstitialImpression.AddListener(() => happenings.Add("impression"));
        // Notes the state at the moment the event fires: the closed ad must still be current and
        // not yet destroyed, which proves that listeners run before the replacement is requested.
        controller.OnInterstitialFinished.AddListener(() =>
            happenings.Add(ReferenceEquals(controller.CurrentInterstitial, shown) && shown.State != AdState.Destroyed
                ? "finished, shown one still current"
                : "finished after the replacement"));

        controller.ShowInterstitial();
        // The presenter receives the ad during the show call itself, with no frame in between,
        // while the impression is waited for.
        Assert.Same(shown, presenter.FullWindow);
        host.RunUntil(() => happenings.Count == 1, "the impression");
        // Plays the user's close through the action the client handed to the presenter; the frames
        // that follow let the controller hear of it.
        presenter.Close!();
        host.RunUntil(() => happenings.Count == 2, "the close");

        Assert.Equal(["impression", "finished, shown one still current"], happenings);
        Assert.Null(presenter.FullWindow);
        Assert.Equal(AdState.Destroyed, shown.State);
        Assert.NotSame(shown, controller.CurrentInterstitial);
        Assert.Equal(1, LogCount("HandleInterstitialOpened event received"));
        Assert.Equal(1, LogCount("HandleInterstitialClosed event received"));
        // Closing alone starts the next load; no further show request is made.
        host.RunUntil(controller.IsInterstitialReady, "the next interstitial to load");
    }

    [Fact]
    public void Two_banner_requests_before_a_load_make_two_views_and_only_the_second_is_shown()
    {
        var controller = StartController();

        controller.ShowBannerTop();
        var first = controller.CurrentBannerView!;
        // The first view is still loading, so this request does not wait for it but makes a second
        // view the current one.
        controller.ShowBannerTop();
        var second = controller.CurrentBannerView!;

        Assert.NotSame(first, second);
        Assert.False(controller.IsBannerReady());
        Assert.Equal(2, LogCount("Banner View ad is not ready yet"));
        // Waits for both views to leave Loading, so that the first has had its chance to appear
        // wrongly.
        host.RunUntil(() => first.State != AdState.Loading && second.State != AdState.Loading, "both banners to load");
        Assert.True(controller.IsBannerLoaded);
        Assert.True(controller.IsBannerReady());
        // Both views loaded, as the two log lines below confirm, yet only the current one reached
        // the screen.
        Assert.Equal([second], presenter.Banners);
        Assert.Equal(BannerSize.Standard, second.Size);
        Assert.Equal(BannerEdge.Top, second.Position);
        Assert.Equal(2, LogCount("HandleAdLoaded event received"));

        controller.ShowBannerTop();
        // The third request finds a ready banner, so the count stays at 2.
        Assert.Equal(2, LogCount("Banner View ad is not ready yet"));
    }

    [Fact]
    public void A_banner_that_fails_stays_not_loaded_and_the_next_request_makes_a_new_one()
    {
        settings.BannerUnitId = "gone";
        var controller = StartController();
        controller.ShowBannerTop();
        var failed = controller.CurrentBannerView!;
        host.RunUntil(() => failed.State == AdState.Failed, "the banner to fail");

        Assert.False(controller.IsBannerLoaded);
        Assert.Equal(1, LogCount("HandleFailedToReceiveAd event received with message: HTTP 404 Not Found: no ad unit \"gone\" for banner ads"));
        // The failed view is not reused; the request builds another, although the unit id is still
        // the bad one.
        controller.ShowBannerTop();
        Assert.NotSame(failed, controller.CurrentBannerView);
    }

    [Fact]
    public void The_rewarded_video_unit_left_unused_is_never_ready()
    {
        var controller = StartController();

        controller.ShowRewardedVideo();
        // The request above started a load for the default unit id, which the server does not
        // know, so it ends in Failed.
        host.RunUntil(() => sdk.RewardedVideo.State == AdState.Failed, "the rewarded video load to fail");

        Assert.False(controller.IsRewardedVideoReady());
        Assert.Equal(1, LogCount("Reward based video ad is not ready yet"));
        Assert.Equal(1, LogCount("HandleRewardBasedVideoFailedToLoad event received with message: HTTP 404 Not Found: no ad unit \"unused\" for rewarded ads"));
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_succeeds_is_rewarded_and_loads_again_after_closing()
    {
        settings.RewardedVideoUnitId = "demo-rewarded";
        var controller = StartController();
        var happenings = new List<string>();
        controller.OnRewardedVideoImpression.AddListener(() => happenings.Add("impression"));
        controller.OnRewardedVideoSuccess.AddListener(() => happenings.Add("success"));
        controller.OnRewardedVideoClosed.AddListener(() => happenings.Add("closed callback"));

        // This first request only starts the load, since no video is ready; the second one below
        // shows it.
        controller.ShowRewardedVideo();
        host.RunUntil(controller.IsRewardedVideoReady, "the rewarded video to load");
        controller.ShowRewardedVideo();
        host.Step();
        // Moves the clock past the end of the video between two frames: the frame before lets it
        // start, the frame after lets it complete and reward.
        host.Advance(5);
        host.Step();
        presenter.Close!();
        host.RunUntil(() => LogCount("HandleRewardBasedVideoClosed event received") == 1, "the rewarded video to close");

        // There is no "closed callback" entry: closing is logged and starts a new load, but
        // OnRewardedVideoClosed is not invoked here.
        Assert.Equal(["impression", "success"], happenings);
        string[] expected =
        [
            "HandleRewardBasedVideoLoaded event received", "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received", "HandleRewardBasedVideoCompleted event received",
            "HandleRewardBasedVideoRewarded event received for 10 likes", "HandleRewardBasedVideoClosed event received",
        ];
        Assert.Equal(expected, host.Logged.Lines.Select(l => l.Text).Where(t => t.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal)));
        host.RunUntil(controller.IsRewardedVideoReady, "the next rewarded video to load");
    }
}
