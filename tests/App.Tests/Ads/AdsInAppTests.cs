/*
 * Exercises advertising and analytics through the whole app, pressing its real buttons against an
 * in-process server that also plays the ad network. InitializeAsync registers a profile, launches
 * the app with the server's list addresses and waits until a person can be browsed. From there
 * each test presses controls and reads the static AdsHelper and AdsManager state, the log or the
 * analytics file.
 */
using System.Text.Json;
using AdvertisingPack;
using Dating.App.Ads;
using Dating.Platform.Devices;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Dating.Server;
using Xunit;

namespace Dating.App.Tests.Ads;

/// <summary>The ads in the running app: browsing by its controls, against the server with the demo ad network.</summary>
public sealed class AdsInAppTests : IAsyncLifetime
{
    private DatingServer server = null!;
    private AppRun app = null!;

    public async Task InitializeAsync()
    {
        server = await DatingServer.StartAsync(new ServerOptions { Log = _ => { } });
        app = AppRun.Create().Registered(Sex.Male);
        app.Launch(server.FemaleListUrl, server.MaleListUrl).UntilListsExamined();
        // Examined lists do not yet mean that the next button is enabled, and the tests start by
        // pressing it.
        UntilBrowsable();
    }

    public async Task DisposeAsync()
    {
        app.Dispose();
        await server.DisposeAsync();
    }

    private void UntilBrowsable() => app.Host.RunUntil(() => app.Ui.nextBtn.Interactable, "the person on show to be browsable");

    /// <summary>
    /// Waits twice: app.Press lets the card's photos finish, then this waits for the next button,
    /// so consecutive presses are not lost on a disabled control.
    /// </summary>
    private void Press(string control)
    {
        app.Press(control);
        UntilBrowsable();
    }

    private int LogCount(string text) => app.Logged.Lines.Count(l => l.Text == text);

    [Theory]
    [InlineData("http://ads.example:81", "", "http://lists.example/people/female", "http://ads.example:81")]
    [InlineData("", "http://registered.example", "http://lists.example/people/female", "http://registered.example")]
    [InlineData("", "", "http://lists.example:5000/people/female", "http://lists.example:5000")]
    [InlineData("", "", "http://lists.example/women.json", "")]
    public void The_ad_network_address_comes_from_the_scene_the_host_or_the_list_server(string scene, string registered, string female, string expected)
        => Assert.Equal(expected, MainSceneBuilder.AdNetworkAddress(new MainSceneSettings { AdNetworkUrl = scene, FemaleUrl = female }, registered));

    [Fact]
    public void Likes_and_dislikes_count_towards_the_fifth_action_and_back_navigation_does_not()
    {
        foreach (var control in new[] { "NextButton", "DislikeButton", "BackButton", "BackButton", "NextButton", "DislikeButton" })
        {
            Press(control);
        }
        // Six presses, of which the two on BackButton do not count.
        Assert.Equal(4, AdsHelper.eventClickCounter);
        Assert.Equal(0, LogCount("Показ рекламы"));

        Press("NextButton");

        // The first attempt starts the ad network on the spot, so its first interstitial is not there yet.
        Assert.Equal(5, AdsHelper.eventClickCounter);
        Assert.Equal(1, LogCount("Показ рекламы"));
        Assert.Equal(1, LogCount("Interstitial is not ready yet"));
        // The cast holds because no factory was set, so AdsManager built its default controller.
        var controller = (AdMobController)AdsManager.adsController!;
        Assert.Equal(server.BaseUrl, AdNetwork.Settings.Address);
        app.Host.RunUntil(controller.IsInterstitialReady, "the replacement interstitial to load");
        // The replacement has loaded but is not shown, as the earlier request is not carried over
        // to it.
        Assert.Null(((AdOverlay)((AdNetworkClient)AdNetwork.Sdk).Presenter).FullWindowAd);

        // Ads were switched off when the pacer was created, so a run makes that one attempt only.
        app.Host.Advance(120);
        // Ten more actions reach the 10th and the 15th, both due for an attempt, and 120 seconds
        // exceed the interval, so only the switched-off flag holds them back.
        for (var i = 0; i < 10; i++)
        {
            Press(i % 2 == 0 ? "NextButton" : "DislikeButton");
        }
        Assert.Equal(15, AdsHelper.eventClickCounter);
        Assert.Equal(1, LogCount("Показ рекламы"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_analytics_file_holds_the_browsing_and_chat_events_in_the_order_they_happened()
    {
        Press("NextButton");
        Press("DislikeButton");
        // Read before reporting, since the person on show can change once the report is confirmed.
        var reported = app.OnShow;
        app.Press("ReportButton");
        Press("ConfirmReportButton");
        app.Press("ChatButton");
        var field = app.Find("ChatField").GetComponent<InputField>()!;
        app.Host.Type(field, "Hello there");
        var send = app.Find("ChatSendButton").GetComponent<Button>()!;
        // The send button takes the typed text only as frames pass, so pressing it at once could
        // do nothing.
        app.Host.RunUntil(() => send.Interactable, "the send control to take the message");
        app.Press(send);

        // The file holds one JSON object per line. Each becomes a pair of name and "key=value"
        // text, where an empty parameters object gives an empty string, so the pairs can be
        // compared directly and in order.
        var lines = File.ReadAllLines(Path.Combine(app.Host.DataDirectory, AnalyticsReporter.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("name").GetString(), string.Join(",", e.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}"))))
            .ToArray();
        // NextButton was pressed once, so the second "Like profile" comes from the reporting
        // steps, ahead of "Report User".
        Assert.Equal(
            [
                ("Like profile", ""), ("Dislike profile", ""), ("Like profile", ""), ("Report User", "ID=" + reported),
                ("Chat Opened", ""), ("Chat Message Sended", ""),
            ],
            lines);
    }
}
