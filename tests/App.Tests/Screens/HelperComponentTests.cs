/*
 * Drives small screen helpers on scenes built by hand: the picture ratio passed from a profile
 * tile to its fitter, the cycling captions, and the links in a rich text. Canvas supplies a host
 * and a root object, and each test hangs its controls below that root and reads the result back
 * from them. The caption test builds its own host because its expected string depends on a fixed
 * frame length. The link test registers a recording browser before it adds the link component,
 * then reads the recorded list after each round of clicks.
 */
using System.Numerics;
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The small helper components on screen objects of their own.</summary>
public class HelperComponentTests
{
    /// <summary>
    /// Keeps the requested links in call order and launches nothing, so a test can check both what
    /// was asked for and in which order.
    /// </summary>
    private sealed class RecordingBrowser : IBrowserOpener
    {
        public List<string> Opened { get; } = [];

        public void Open(string url) => Opened.Add(url);
    }

    /// <summary>
    /// The caller owns the host and has to dispose it; the tests do so with a using declaration
    /// right after taking the tuple apart.
    /// </summary>
    private static (TestHost Host, ScreenObject Root) Canvas()
    {
        var host = new TestHost();
        // Filled in by the scene callback, so the return below relies on LoadScene having run that
        // callback before it comes back.
        ScreenObject root = null!;
        host.LoadScene("Test", scene =>
        {
            root = scene.CreateRoot("Canvas");
            root.AddComponent<Canvas>();
        });
        return (host, root);
    }

    /// <summary>
    /// The ratio is width divided by height: 300 / 400 gives 0.75, and 640 / 480 gives 1.3333334 as
    /// a float.
    /// </summary>
    [Theory]
    [InlineData(300, 400, 0.75f)]
    [InlineData(640, 480, 1.3333334f)]
    public void ATileHandsThePicturesRatioToItsHelper(int width, int height, float ratio)
    {
        var (host, root) = Canvas();
        using var _ = host;
        var tile = root.AddChild("Tile");
        var item = tile.AddComponent<UserProfileItem>();
        var frame = tile.AddChild("Frame");
        item.image = frame.AddComponent<Image>();
        var fitter = frame.AddComponent<RatioFitter>();
        // Set before the picture arrives, so the later check shows that SetImage changes the ratio
        // and leaves the mode alone. Refresh, tested below, does end in EnvelopeParent.
        fitter.Mode = RatioFitMode.FitInParent;
        frame.AddComponent<AspectRatioHelper>();

        // Four bytes per pixel, so the 300 by 400 case needs 480,000 bytes.
        item.SetImage(new Picture(width, height, new byte[width * height * 4]));
        Assert.Equal(ratio, fitter.Ratio);
        Assert.Equal(RatioFitMode.FitInParent, fitter.Mode);
        Assert.True(item.image.PreserveAspect);
        Assert.Equal(new RectF(0, 0, width, height), item.image.Sprite!.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), item.image.Sprite.Pivot);

        // Without any helper the picture is shown and no ratio changes.
        var bare = root.AddChild("Bare").AddComponent<UserProfileItem>();
        bare.image = bare.Owner.AddComponent<Image>();
        // Sits on a sibling of the bare tile. The 2 by 1 picture would give it a ratio of 2, so a
        // ratio still at 1 proves that the tile did not reach outside its own object.
        var other = root.AddChild("Other").AddComponent<RatioFitter>();
        bare.SetImage(new Picture(2, 1, new byte[8]));
        Assert.NotNull(bare.image.Sprite);
        Assert.Equal(1f, other.Ratio);
    }

    [Fact]
    public void RefreshCoversTheParentWithThePicturesRatio()
    {
        var (host, root) = Canvas();
        using var _ = host;
        var frame = root.AddChild("Avatar");
        var image = frame.AddComponent<Image>();
        var fitter = frame.AddComponent<RatioFitter>();
        var helper = frame.AddComponent<AspectRatioHelper>();
        // The sprite goes straight onto the image without SetImage, so the ratio can only come
        // from Refresh reading it there.
        image.Sprite = Sprite.Whole(new Picture(640, 480, new byte[640 * 480 * 4]));
        helper.Refresh();
        Assert.Equal(RatioFitMode.EnvelopeParent, fitter.Mode);
        Assert.Equal(1.3333334f, fitter.Ratio);
    }

    [Fact]
    public void CaptionsCycleOnceTheirDelayHasPassed()
    {
        using var host = new TestHost { FrameSeconds = 0.1 };
        Text text = null!, single = null!;
        LoadingAnim one = null!;
        host.LoadScene("Test", scene =>
        {
            var root = scene.CreateRoot("Canvas");
            root.AddComponent<Canvas>();
            text = root.AddChild("Caption").AddComponent<Text>();
            text.Owner.AddComponent<LoadingAnim>().texts = ["A", "B", "C"];
            single = root.AddChild("Single").AddComponent<Text>();
            one = single.Owner.AddComponent<LoadingAnim>();
            one.texts = ["Only"];
        });
        Assert.Equal("A", text.Content);
        // With a single caption the text looks the same before and after a change, so the moved
        // due time is the evidence that the cycle kept running.
        var due = one.NextTime;
        var seen = new List<string>();
        // Twenty frames are enough to see the wrap: five of A, six of B, six of C, then three of A
        // again.
        for (var frame = 0; frame < 20; frame++)
        {
            host.Step();
            seen.Add(text.Content);
        }

        // Created before the first frame at 0 s, frames 0.1 s apart: a caption changes at the first frame more than
        // 0.5 s after the last change, so each stays for six frames after the first.
        Assert.Equal("AAAAABBBBBBCCCCCCAAA", string.Concat(seen));
        Assert.Equal("Only", single.Content);
        Assert.True(one.NextTime > due);
    }

    [Fact]
    public void AClickOpensExactlyTheLinkUnderThePointer()
    {
        var (host, root) = Canvas();
        using var _ = host;
        var browser = new RecordingBrowser();
        host.Services.Register<IBrowserOpener>(browser);
        var o = root.AddChild("Links");
        o.Rect.Place(0, 0, 440, 40, 5, 5);
        var text = o.AddComponent<Text>();
        // Without wrapping the text stays on one line, so the point halfway between the two links
        // falls on the plain words.
        text.Wrap = false;
        text.RichText = true;
        text.Content = "<link=\"https://a.example/one?x=1&y=2\">first</link> plain words here <link=\"not a url; rm -rf ~\">second</link>";
        o.AddComponent<OpenHyperlinks>();
        // Runs a frame before the link boxes and the computed rectangle are read below.
        host.Step();

        var canvas = root.GetComponent<Canvas>()!;
        // Gives the screen point at the centre of a link's first box. The box is relative to the
        // text's rectangle, so both offsets are added before the canvas converts the sum to the
        // screen coordinates that ClickAt takes.
        Vector2 At(int link)
        {
            var box = text.Links[link].Rects[0];
            var r = text.Rect.ComputedRect;
            return canvas.CanvasToScreen(new Vector2(r.X + box.X + box.Width / 2, r.Y + box.Y + box.Height / 2));
        }
        var between = (At(0) + At(1)) / 2;

        host.ClickAt(between);
        Assert.Empty(browser.Opened);
        // The second link is clicked first, so the expected list follows the clicks and not the
        // order in the text.
        host.ClickAt(At(1));
        host.ClickAt(At(0));
        Assert.Equal(["not a url; rm -rf ~", "https://a.example/one?x=1&y=2"], browser.Opened);
    }
}
