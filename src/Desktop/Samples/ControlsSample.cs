using System.Numerics;
using Dating.App;
using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop.Samples;

/// <summary>
/// One control of each kind the app's screens use, each writing a log line when the pointer works it: a button, a
/// toggle, two input fields (a click moves the focus between them; the field left is logged), photo tiles in a sideways strip and a link in a
/// rich text (the link is logged instead of opened). The end-to-end tests click them as a touchpad taps.
/// </summary>
public sealed class ControlsSample : Component, IBrowserOpener
{
    /// <summary>The address of the sample's link.</summary>
    public const string LinkUrl = "https://example.org/terms";

    /// <summary>Builds the sample into a scene.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Controls");
        root.AddComponent<Canvas>();
        var page = root.AddChild("Page");
        page.Rect.Stretch();
        page.AddComponent<Image>().Color = Color.FromHex("#f5f2f6");
        var sample = root.AddComponent<ControlsSample>();

        var button = At(page, "Button", 75, 80, 300, 60).AddComponent<Button>();
        button.TargetGraphic = Panel(button.Owner, "#e8466b");
        Label(button.Owner, "Press me", Color.White);
        var presses = 0;
        button.OnClick.AddListener(() => sample.Runtime.Log.Info($"controls: button {++presses}"));

        var toggle = At(page, "Toggle", 75, 170, 300, 60).AddComponent<Toggle>();
        toggle.TargetGraphic = Panel(toggle.Owner, "#ffffff");
        var mark = At(toggle.Owner, "Checkmark", 12, 12, 36, 36).AddComponent<Image>();
        mark.Color = Color.FromHex("#2a9d8f");
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        Label(toggle.Owner, "Switch me", Color.FromHex("#2a2230"));
        var flips = 0;
        toggle.OnValueChanged.AddListener(on => sample.Runtime.Log.Info($"controls: toggle {++flips} {(on ? "on" : "off")}"));

        foreach (var (name, x) in new[] { ("FieldA", 75f), ("FieldB", 235f) })
        {
            var o = At(page, name, x, 260, 140, 50);
            Panel(o, "#ffffff");
            var field = o.AddComponent<InputField>();
            field.Placeholder = name;
            field.OnEndEdit.AddListener(_ => sample.Runtime.Log.Info($"controls: left {name}"));
        }

        var strip = At(page, "Photos", 0, 340, 450, 150);
        Panel(strip, "#e8e4ea");
        var row = SamplePhotoStrip.Row(strip);
        for (var i = 1; i <= 6; i++)
        {
            var tile = row.AddChild($"Tile{i}");
            tile.Rect.SizeDelta = new Vector2(100, 138);
            var back = Panel(tile, "#ece6ea");
            var photo = tile.AddChild("Picture");
            photo.Rect.Stretch();
            var picture = photo.AddComponent<Image>();
            picture.Sprite = Sprite.Whole(PictureMaker.SamplePhoto(96, 128, i));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var open = tile.AddComponent<Button>();
            open.TargetGraphic = back;
            var name = tile.Name;
            var taps = 0;
            open.OnClick.AddListener(() => sample.Runtime.Log.Info($"controls: {name} {++taps}"));
        }

        var link = At(page, "Link", 24, 530, 402, 40).AddComponent<Text>();
        link.Content = $"Read the <link=\"{LinkUrl}\"><color=#e8466b><b>terms</b></color></link> first.";
        link.RichText = true;
        link.FontSize = 22;
        link.Alignment = TextAlign.Center;
        link.Color = Color.FromHex("#2a2230");
        link.Owner.AddComponent<OpenHyperlinks>();
    }

    /// <inheritdoc />
    protected override void Awake() => Runtime.Services.Register<IBrowserOpener>(this);

    /// <summary>Logs the link instead of opening a browser.</summary>
    public void Open(string url) => Runtime.Log.Info($"controls: link {url}");

    private static ScreenObject At(ScreenObject parent, string name, float x, float y, float width, float height)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0, 0, width, height, x, y);
        return o;
    }

    private static Image Panel(ScreenObject o, string colour)
    {
        var image = o.AddComponent<Image>();
        image.Color = Color.FromHex(colour);
        image.CornerRadius = 12;
        return image;
    }

    private static void Label(ScreenObject o, string content, Color colour)
    {
        var label = o.AddChild("Label");
        label.Rect.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 20;
        text.Alignment = TextAlign.Center;
        text.Color = colour;
    }
}
