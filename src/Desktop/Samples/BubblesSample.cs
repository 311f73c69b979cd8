using System.Numerics;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop.Samples;

/// <summary>
/// A heavy screen for measuring a frame in the real window: a chat-like scroll view of 300 text bubbles above a
/// sideways strip of 40 photos, scrolled by the wheel every frame (down for a while, then up), so every frame is laid
/// out, built and painted.
/// </summary>
public sealed class BubblesSample : Component
{
    private int frame;
    private float direction = -1;

    /// <summary>Builds the sample into a scene.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Bubbles");
        root.AddComponent<Canvas>();
        var page = root.AddChild("Page");
        page.Rect.Stretch();
        page.AddComponent<Image>().Color = Color.FromHex("#f5f2f6");

        var view = page.AddChild("Messages");
        view.Rect.Stretch(0, 0, 0, 160);
        view.AddComponent<Image>().Color = Color.White;
        var scroll = view.AddComponent<ScrollView>();
        var content = scroll.AddContent("Content");
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = Padding.All(10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 300; i++)
        {
            var bubble = content.AddChild($"Bubble {i}");
            var shape = bubble.AddComponent<Image>();
            shape.Color = Color.FromHex(i % 2 == 0 ? "#fde3ea" : "#e4eefc");
            shape.CornerRadius = 14;
            var inner = bubble.AddComponent<VerticalLayoutGroup>();
            inner.Padding = new Padding(12, 8, 12, 8);
            inner.Spacing = 2;
            var text = bubble.AddChild("Text").AddComponent<Text>();
            text.Content = (i % 3) switch
            {
                0 => $"{i}: Привет! Coffee on Saturday? ♥",
                1 => $"{i}: Long walks, old films and good bread; Καλημέρα from the seaside, see you soon.",
                _ => $"{i}: Crème brûlée is the answer ♀ ♂",
            };
            text.FontSize = 16;
            text.Color = Color.FromHex("#2a2230");
            var time = bubble.AddChild("Time").AddComponent<Text>();
            time.Content = "21:41";
            time.FontSize = 11;
            time.Alignment = TextAlign.TopRight;
            time.Color = Color.FromHex("#8a8090");
        }

        var strip = page.AddChild("Photos");
        strip.Rect.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SizeDelta = new Vector2(0, 150);
        strip.AddComponent<Image>().Color = Color.FromHex("#e8e4ea");
        var row = SamplePhotoStrip.Row(strip);
        for (var i = 0; i < 40; i++)
        {
            var tile = row.AddChild($"Photo {i}");
            tile.Rect.SizeDelta = new Vector2(100, 138);
            var photo = tile.AddComponent<Image>();
            photo.Sprite = Sprite.Whole(PictureMaker.SamplePhoto(192, 256, i));
            photo.PreserveAspect = true;
        }
        root.AddComponent<BubblesSample>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The wheel as a hand turns it, over the messages, in the window's pixels.
        if (++frame % 40 == 0)
        {
            direction = -direction;
        }
        var screen = Runtime.Screen;
        Runtime.Input.Push(new WheelScrolled(screen.Width / 2f, screen.Height / 3f, 0, direction));
    }
}
