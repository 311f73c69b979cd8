/*
 * Runs the ad client against a stub server, a presenter that shows nothing and a browser that
 * records addresses. A load fetches a description and then its picture in the background, and the
 * outcome is raised as events while the host steps. Tests therefore call Load, step until the
 * state leaves Loading, and compare the collected event list as a whole, which also catches extra
 * or misplaced events. Clicks and closes are played by calling the callbacks that Show leaves on
 * the presenter.
 */
using Dating.Platform.Devices;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Devices.AdNetwork;

public sealed class AdNetworkClientTests : IDisposable
{
    /// <summary>
    /// The exact path and query the stub answers, so it fits only app "app-1" with unit "unit-1"; a
    /// test using other identifiers needs its own entry.
    /// </summary>
    private const string Describe = "/ads/interstitial?app=app-1&unit=unit-1";
    private readonly TestHost host = new();
    private readonly StubAdServer server = new();
    private readonly NullPresenter presenter = new();
    private readonly RecordingBrowser browser = new();
    private readonly AdNetworkSettings settings = new() { Address = StubAdServer.Address };
    private readonly AdNetworkClient client;
    private readonly List<string> events = [];

    public AdNetworkClientTests()
    {
        client = new AdNetworkClient(host.Runtime, settings, new HttpClient(server), presenter);
        // Registered after the client is built, so the client has to look the opener up later than
        // in its constructor.
        host.Services.Register<IBrowserOpener>(browser);
        server.Png("/c/full.png", 45, 80);
    }

    public void Dispose()
    {
        // The client was built on the host's runtime, so it goes first.
        client.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Notes the thread of the caller and marks an event raised on a different one, so a wrong
    /// thread makes the comparison of event lists fail.
    /// </summary>
    private FullWindowAd Interstitial()
    {
        var ad = client.CreateInterstitial("unit-1");
        var thread = Environment.CurrentManagedThreadId;
        void Note(string what) => events.Add(Environment.CurrentManagedThreadId == thread ? what : what + " off the UI thread");
        ad.Loaded += () => Note("loaded");
        ad.LoadFailed += m => Note("failed: " + m);
        ad.Opening += () => Note("opening");
        ad.Closed += () => Note("closed");
        ad.LeavingApplication += () => Note("leaving");
        return ad;
    }

    /// <summary>
    /// Relies on load having moved the state to Loading, or already to its end, when it returns.
    /// Otherwise a second load of the same ad would stop waiting at once on the state left by the
    /// first.
    /// </summary>
    private void LoadAndWait(AdObject ad, Action load)
    {
        load();
        host.RunUntil(() => ad.State is not AdState.Loading, "the load to end");
    }

    [Fact]
    public void A_creative_loads_shows_opens_its_target_on_a_click_and_closes_with_events_on_the_ui_thread()
    {
        client.Initialize("app-1");
        server.Json(Describe, """{"image":"/c/full.png","target":"https://example.com/offer?x=1"}""");
        var ad = Interstitial();

        ad.Load(CreativeRequest.Plain());
        // Nothing is raised inside Load itself; the outcome arrives while the host steps.
        Assert.Empty(events);
        Assert.False(ad.IsLoaded());
        host.RunUntil(ad.IsLoaded, "the interstitial to load");
        Assert.Equal((45, 80), (ad.Creative!.Picture.Width, ad.Creative.Picture.Height));

        ad.Show();
        // Showing uses the ad up at once, before a frame has passed, so the same creative cannot
        // be shown twice.
        Assert.False(ad.IsLoaded());
        host.Step();
        presenter.Click!();
        host.Step();
        presenter.Close!();
        host.Step();
        // A second close, if the callback is still there, must not add another "closed" to the
        // list.
        presenter.Close?.Invoke();
        host.Step();

        Assert.Equal(["loaded", "opening", "leaving", "closed"], events);
        Assert.Equal(["https://example.com/offer?x=1"], browser.Opened);
        Assert.Equal(AdState.Used, ad.State);
    }

    [Fact]
    public void A_destroyed_interstitial_raises_nothing_for_its_load_in_flight()
    {
        client.Initialize("app-1");
        server.Json(Describe, """{"image":"/c/full.png","target":"https://example.com/"}""");
        var ad = Interstitial();

        ad.Load(CreativeRequest.Plain());
        ad.Destroy();
        // Waits for the background fetch itself, because the ad's state is already Destroyed. The
        // two extra steps give a late result the chance to be delivered and so to be noticed.
        host.RunUntil(() => host.Services.Background.Running == 0, "the fetch to end");
        host.Step(2);

        Assert.Empty(events);
        Assert.Equal(AdState.Destroyed, ad.State);
        ad.Show();
        // Close is set when something is presented, so null means that Show did nothing.
        Assert.Null(presenter.Close);
    }

    /// <summary>
    /// In each row a null address keeps the stub server's, and another value replaces it. The
    /// reason is the whole message expected, so changing an error text means changing its row.
    /// </summary>
    [Theory]
    [InlineData("no address", "", """{"image":"/c/full.png","target":"https://example.com/"}""", "No ad network address is set")]
    [InlineData("a non-web address", "file:///tmp/ads", """{"image":"/c/full.png","target":"https://example.com/"}""", "The ad network address \"file:///tmp/ads\" is not a web address")]
    [InlineData("a script target", null, """{"image":"/c/full.png","target":"javascript:alert(1)"}""", "The creative's target is not a web address")]
    [InlineData("a file target", null, """{"image":"/c/full.png","target":"file:///etc/passwd"}""", "The creative's target is not a web address")]
    [InlineData("a relative target", null, """{"image":"/c/full.png","target":"/offer"}""", "The creative's target is not a web address")]
    [InlineData("a file picture", null, """{"image":"file:///etc/passwd","target":"https://example.com/"}""", "The creative's picture is not a web address")]
    [InlineData("no creative", null, """{"target":"https://example.com/"}""", "The ad network's answer (200) describes no creative")]
    [InlineData("a bare array", null, """[1,2]""", "The ad network's answer (200) describes no creative")]
    [InlineData("a missing picture", null, """{"image":"/c/none.png","target":"https://example.com/"}""", "HTTP 404 Not Found: nothing here")]
    [InlineData("a picture that is no picture", null, """{"image":"/c/text.png","target":"https://example.com/"}""", "The creative's picture cannot be decoded: The data is not a picture in a known format.")]
    [InlineData("an oversized picture", null, """{"image":"/c/big.png","target":"https://example.com/"}""", "The answer from http://ads.test/c/big.png is larger than 20000 bytes")]
    public void A_load_that_cannot_bring_a_sound_creative_fails_with_the_reason(string fault, string? address, string description, string reason)
    {
        // The fault only labels the case in the test output.
        _ = fault;
        // These settings change after the client was constructed, and the load has to go by the
        // new values.
        settings.Address = address ?? settings.Address;
        settings.MaxCreativeBytes = 20000;
        server.Answers["/c/text.png"] = (System.Net.HttpStatusCode.OK, "hello"u8.ToArray(), "image/png");
        // Noise compresses badly, which keeps 100 by 100 pixels above the 20000-byte limit. The
        // check below guards this, as a smaller file would not reach the size error.
        server.Png("/c/big.png", 100, 100, noisy: true);
        Assert.True(server.Answers["/c/big.png"].Body.Length > 20000);
        client.Initialize("app-1");
        server.Json(Describe, description);
        var ad = Interstitial();

        LoadAndWait(ad, () => ad.Load(CreativeRequest.Plain()));

        Assert.Equal(["failed: " + reason], events);
        Assert.Equal(AdState.Failed, ad.State);
        ad.Show();
        Assert.Null(presenter.Close);
        Assert.Empty(browser.Opened);
    }

    [Fact]
    public void Loads_before_initialisation_fail_without_traffic()
    {
        var ad = Interstitial();

        LoadAndWait(ad, () => ad.Load(CreativeRequest.Plain()));

        Assert.Equal(["failed: The ad network is not initialised"], events);
        // The failure comes through the usual event, but before a request is sent.
        Assert.Empty(server.Requested);
    }

    [Fact]
    public void Identifiers_are_escaped_into_the_creative_request()
    {
        // Unescaped, "a&b=c" would be read as app "a" plus a second parameter b. The slash, space
        // and question mark of the unit become %2F, %20 and %3F.
        client.Initialize("a&b=c");
        var ad = client.CreateInterstitial("u/1 ?");

        // The stub has no creative for this address, so the load fails; the test looks only at the
        // address requested.
        LoadAndWait(ad, () => ad.Load(CreativeRequest.Plain()));

        Assert.Equal(["/ads/interstitial?app=a%26b%3Dc&unit=u%2F1%20%3F"], server.Requested);
    }

    [Fact]
    public void A_rewarded_video_watched_long_enough_completes_and_grants_its_reward_before_closing()
    {
        client.Initialize("app-1");
        server.Json("/ads/rewarded?app=app-1&unit=r-1", """{"image":"/c/full.png","target":"https://example.com/","seconds":5,"rewardAmount":2.5,"rewardType":"likes"}""");
        var video = client.RewardedVideo;
        video.Opened += () => events.Add("opened");
        video.Started += () => events.Add("started");
        video.Completed += () => events.Add("completed");
        video.Rewarded += (amount, type) => events.Add($"rewarded {amount} {type}");
        video.Closed += () => events.Add("closed");

        // The creative asks for 5 seconds. Closing after 4 gives no completion and no reward;
        // closing after exactly 5 gives both, ahead of "closed". One video object serves both
        // rounds, so its handlers are attached once, and "|" parts the rounds in the list.
        foreach (var wait in new[] { 4.0, 5.0 })
        {
            LoadAndWait(video, () => video.Load(CreativeRequest.Plain(), "r-1"));
            video.Show();
            host.Step();
            host.Advance(wait);
            host.Step();
            presenter.Close!();
            host.Step();
            events.Add("|");
        }

        Assert.Equal(["opened", "started", "closed", "|", "opened", "started", "completed", "rewarded 2.5 likes", "closed", "|"], events);
    }
}
