using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;

namespace Dating.Bench.Ui;

/// <summary>
/// Our own code's share of one frame before the buffer swap: input (a pointer move and a wheel step, hit-tested),
/// the frame's steps, the layout pass and building the draw list. A chat screen with a scroll view of 300 text
/// bubbles above a strip of 40 images, beside an empty canvas in the same run. Every frame scrolls, so every frame is
/// laid out and drawn. Run with "dotnet run -c Release --project bench -- --filter '*UiFrameBenchmarks*' --inProcess".
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private TestHost host = null!;
    private UiRenderer renderer = null!;
    private float direction = -1;
    private int frame;

    /// <summary>
    /// Which screen: "empty" (the baseline), "chat" (300 bubbles and 40 images) or "scripts" (the same with messages in
    /// many scripts and directions, with emoji).
    /// </summary>
    [Params("empty", "chat", "scripts")]
    public string Screen { get; set; } = "empty";

    /// <summary>Builds the screen on a 900 x 1800 window (twice the reference layout, as on a high-DPI display).</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        host.Runtime.Screen = new ScreenInfo(900, 1800, 2);
        host.LoadScene("bench", scene =>
        {
            var root = scene.CreateRoot("canvas");
            root.AddComponent<Canvas>();
            if (Screen != "empty")
            {
                BuildChat(root, Screen == "scripts");
            }
        });
        renderer = new UiRenderer(host.Runtime);
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    /// <summary>Releases the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: input, steps, layout, draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        // Scroll down and back up so the list moves every frame without hitting its ends.
        if (++frame % 40 == 0)
        {
            direction = -direction;
        }
        var q = host.Runtime.Input;
        q.Push(new PointerMoved(450, 600 + frame % 7));
        q.Push(new WheelScrolled(450, 600, 0, direction));
        host.Step();
        return renderer.Build().Commands.Count;
    }

    /// <summary>A still frame: no input and nothing changed, so the host runs the frame's steps and draws nothing.</summary>
    [Benchmark]
    public bool StillFrame()
    {
        host.Step();
        return renderer.NeedsDraw;
    }

    private static void BuildChat(ScreenObject root, bool scripts)
    {
        var window = root.AddChild("chat");
        window.Rect.Stretch();
        window.AddComponent<Image>().Color = new Color(0.96f, 0.95f, 0.97f);

        var view = window.AddChild("messages");
        view.Rect.Stretch(0, 0, 0, 160);
        view.AddComponent<Image>().Color = Color.White;
        var scroll = view.AddComponent<ScrollView>();
        var content = scroll.AddContent("content");
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8;
        list.Padding = Padding.All(10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 300; i++)
        {
            var bubble = content.AddChild($"bubble{i}");
            var bg = bubble.AddComponent<Image>();
            bg.Color = i % 2 == 0 ? new Color(0.85f, 0.92f, 1f) : new Color(1f, 0.9f, 0.93f);
            bg.CornerRadius = 12;
            var g = bubble.AddComponent<VerticalLayoutGroup>();
            g.Padding = new Padding(12, 8, 12, 8);
            g.Spacing = 2;
            var text = bubble.AddChild("message").AddComponent<Text>();
            text.Content = scripts ? MixedScriptMessages.Message(i)
                : i % 3 == 0
                ? $"Message {i}: привет! Shall we meet for coffee on Saturday? ♥"
                : $"Message {i} with a few more words so that it wraps over two or three lines of the bubble, Καλημέρα.";
            text.FontSize = 16;
            var time = bubble.AddChild("time").AddComponent<Text>();
            time.Content = "09:41:07 PM";
            time.FontSize = 11;
            time.Alignment = TextAlign.TopRight;
        }

        var strip = window.AddChild("photos");
        strip.Rect.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SizeDelta = new Vector2(0, 150);
        strip.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f);
        var stripScroll = strip.AddComponent<ScrollView>();
        stripScroll.Vertical = false;
        stripScroll.Horizontal = true;
        var row = stripScroll.AddContent("row");
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 6;
        h.Padding = Padding.All(6);
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var photo = PictureMaker.SamplePhoto(96, 128, 7);
        for (var i = 0; i < 40; i++)
        {
            var tile = row.AddChild($"tile{i}");
            tile.Rect.SizeDelta = new Vector2(100, 138);
            var img = tile.AddComponent<Image>();
            img.Sprite = Sprite.Whole(photo);
            img.PreserveAspect = true;
            tile.AddComponent<RatioFitter>();
        }
    }
}
