/*
 * Runs the ad client against a stub ad server and a recording browser, and checks what its default
 * presenter draws and how it takes clicks. The constructor loads a scene whose one button fills
 * the window and counts clicks, so a click that falls through an ad shows up in appClicks. Each
 * test creates an ad, subscribes to its events, loads it, steps frames until it is loaded and
 * shows it. It then steps again before clicking or measuring, because input and drawing follow the
 * host's frames.
 */
using Dating.Platform.Devices;
using Dating.Platform.Testing;
using Dating.Platform.Ui;

namespace Dating.Platform.Tests.Devices.AdNetwork;

/// <summary>The ads as drawn with the toolkit, clicked through the event system as a pointer would.</summary>
public sealed class AdOverlayTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly StubAdServer server = new();
    private readonly RecordingBrowser browser = new();
    private readonly AdNetworkClient client;
    private readonly List<string> events = [];
    private int appClicks;
    /// <summary>
    /// Filled in by the scene callback in the constructor, which the compiler can't follow, hence
    /// the null!.
    /// </summary>
    private ScreenObject appButton = null!;

    public AdOverlayTests()
    {
        // The expected rectangles below are worked out from this 450 by 900 window, so changing it
        // changes them too.
        host.Runtime.Screen = new ScreenInfo(450, 900, 1);
        host.Services.Register<IBrowserOpener>(browser);
        host.LoadScene("app", s =>
        {
            var root = s.CreateRoot("canvas");
            root.AddComponent<Canvas>();
            appButton = root.AddChild("everything");
            appButton.Rect.Stretch();
            appButton.AddComponent<Image>();
            appButton.AddComponent<Button>().OnClick.AddListener(() => appClicks++);
        });
        client = new AdNetworkClient(host.Runtime, new AdNetworkSettings { Address = StubAdServer.Address }, new HttpClient(server));
        // The id must match app=app-1 in the addresses registered below, since the stub looks up
        // the whole path and query.
        client.Initialize("app-1");
        server.Png("/c/full.png", 45, 80);
        server.Png("/c/banner.png", 320, 50);
        server.Json("/ads/interstitial?app=app-1&unit=i", """{"image":"/c/full.png","target":"https://example.com/full"}""");
        server.Json("/ads/banner?app=app-1&unit=b", """{"image":"/c/banner.png","target":"https://example.com/banner"}""");
    }

    /// <summary>
    /// The client is given no presenter here, so the cast also checks that it made an AdOverlay
    /// itself.
    /// </summary>
    private AdOverlay Overlay => (AdOverlay)client.Presenter;

    public void Dispose()
    {
        client.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_shown_interstitial_covers_the_app_opens_its_target_on_a_click_and_closes_with_its_control()
    {
        var ad = client.CreateInterstitial("i");
        ad.Opening += () => events.Add("opening");
        ad.LeavingApplication += () => events.Add("leaving");
        ad.Closed += () => events.Add("closed");
        ad.Load(CreativeRequest.Plain());
        host.RunUntil(ad.IsLoaded, "the interstitial to load");

        ad.Show();
        host.Step();
        var commands = new UiRenderer(host.Runtime).Build().Commands;
        var app = commands.FindIndex(c => c.Kind == DrawKind.Rect && c.Rect == new RectF(0, 0, 450, 900) && c.Color == Color.White);
        var backdrop = commands.FindIndex(c => c.Kind == DrawKind.Rect && c.Rect == new RectF(0, 0, 450, 900) && c.Color.A is > 0.8f and < 0.9f);
        var picture = commands.FindIndex(c => c.Picture == ad.Creative!.Picture);
        // Commands are in painting order, so rising indexes mean app, then backdrop, then picture
        // on top. FindIndex gives -1 for a missing command, and app >= 0 with strict ordering
        // rules that out for all three.
        Assert.True(app >= 0 && app < backdrop && backdrop < picture, $"app {app}, backdrop {backdrop}, creative {picture}");
        // The 45 by 80 picture is scaled by 10 to the window's width, giving 450 by 800. Of the
        // 100 units of height left over, 78 are above it and 22 below.
        Assert.Equal(new RectF(0, 78, 450, 800), commands[picture].Rect);
        host.Click(Overlay.CreativeControl!);
        // This point is outside the picture, which spans 78 to 878, so it hits the backdrop. The
        // click must neither reach the app's button nor open the target a second time.
        host.ClickAt(new System.Numerics.Vector2(10, 890));
        host.Step();
        Assert.Equal(0, appClicks);
        Assert.Equal(["https://example.com/full"], browser.Opened);

        host.Click(Overlay.CloseControl!);
        host.Step();
        host.Click(appButton);

        Assert.Equal(["opening", "leaving", "closed"], events);
        Assert.Null(Overlay.FullWindowAd);
        Assert.Equal(1, appClicks);
    }

    [Fact]
    public void Escape_closes_a_shown_interstitial()
    {
        var ad = client.CreateInterstitial("i");
        ad.Closed += () => events.Add("closed");
        ad.Load(CreativeRequest.Plain());
        host.RunUntil(ad.IsLoaded, "the interstitial to load");
        ad.Show();
        host.Step();

        host.Press(Key.Escape, KeyModifiers.None);
        host.Step();

        Assert.Equal(["closed"], events);
        Assert.Null(Overlay.FullWindowAd);
    }

    [Fact]
    public void A_banner_is_drawn_320_by_50_centred_at_the_top_and_opens_its_target_on_a_click()
    {
        var banner = client.CreateBannerView("b", BannerSize.Standard, BannerEdge.Top);
        banner.Opening += () => events.Add("opening");
        banner.LeavingApplication += () => events.Add("leaving");
        banner.Closed += () => events.Add("closed");
        banner.Load(CreativeRequest.Plain());
        host.RunUntil(banner.IsLoaded, "the banner to load");

        banner.Show();
        host.Step();
        // Banners is keyed by the ad object, and the entry is the drawn control that can be
        // measured and clicked.
        var drawn = Overlay.Banners[banner];
        Canvas.ForceUpdateCanvases();
        // Centred across the window: (450 - 320) / 2 = 65.
        Assert.Equal(new RectF(65, 0, 320, 50), drawn.Rect.ComputedRect);
        host.Click(drawn);
        host.Step();

        Assert.Equal(["opening", "leaving", "closed"], events);
        Assert.Equal(["https://example.com/banner"], browser.Opened);
        Assert.Equal(0, appClicks);

        // Once the banner is gone, the same app button must take clicks again.
        banner.Destroy();
        host.Step();
        Assert.Empty(Overlay.Banners);
        host.Click(appButton);
        Assert.Equal(1, appClicks);
    }
}
