using Dating.Platform;
using Dating.Platform.Accessibility;
using Dating.Platform.Ui;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>A plain panel (an image without a picture) in a colour, optionally rounded.</summary>
    private static Image Panel(ScreenObject o, Color color, float radius = 0)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A child object placed at a fixed size from its parent's top-left corner.</summary>
    private static ScreenObject At(ScreenObject parent, string name, float x, float y, float width, float height)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0, 0, width, height, x, y);
        return o;
    }

    /// <summary>A child picture that does not catch the pointer.</summary>
    private static Image Picture(ScreenObject parent, string name, Sprite? sprite, float x, float y, float width, float height)
    {
        var image = At(parent, name, x, y, width, height).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text in a rectangle.</summary>
    private static Text Caption(ScreenObject o, string content, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
    {
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.Bold = bold;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }

    /// <summary>A text at a fixed place.</summary>
    private static Text CaptionAt(ScreenObject parent, string name, string content, float x, float y, float width, float height, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false)
        => Caption(At(parent, name, x, y, width, height), content, size, color, align, bold);

    /// <summary>A round control: a face, a symbol on it, and its handler.</summary>
    private static Button RoundButton(ScreenObject o, Sprite face, Sprite? symbol, float symbolScale, Action? onClick)
    {
        var faceImage = o.AddComponent<Image>();
        faceImage.Sprite = face;
        var button = o.AddComponent<Button>();
        button.HoverColor = new Color(0.94f, 0.94f, 0.96f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.86f);
        button.DisabledColor = new Color(1, 1, 1, 0.45f);
        if (symbol != null)
        {
            var size = o.Rect.SizeDelta;
            var icon = o.AddChild("Symbol");
            icon.Rect.Place(0.5f, 0.5f, size.X * symbolScale, size.Y * symbolScale);
            var image = icon.AddComponent<Image>();
            image.Sprite = symbol;
            image.RaycastTarget = false;
        }
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A pill-shaped control with a label.</summary>
    private static Button PillButton(ScreenObject o, string label, Color fill, Color ink, Action? onClick)
    {
        var size = o.Rect.SizeDelta;
        var face = o.AddComponent<Image>();
        face.Sprite = ScenePictures.Pill((int)size.X, (int)size.Y, fill);
        var button = o.AddComponent<Button>();
        button.PressedColor = new Color(0.85f, 0.85f, 0.88f);
        var text = o.AddChild("Label");
        text.Rect.Stretch();
        Caption(text, label, 17, ink, TextAlign.Center, bold: true);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A menu row: a symbol and a label on a plain row that lights up under the pointer.</summary>
    private static Button MenuRow(ScreenObject o, Glyph glyph, string label, Color ink, Action? onClick)
    {
        var face = Panel(o, Color.White);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.HoverColor = new Color(0.96f, 0.93f, 0.95f);
        button.PressedColor = new Color(0.9f, 0.85f, 0.88f);
        Picture(o, "Symbol", ScenePictures.Symbol(glyph, 24, ink), 14, 11, 24, 24);
        CaptionAt(o, "Label", label, 50, 0, 180, 46, 16, ink);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// A question over a window: a dimmed cover that closes on Escape, with a white rounded dialog on it at the height
    /// and of the size given. Returns the cover, its closer and the dialog.
    /// </summary>
    private static (ScreenObject Cover, WindowCloser Closer, ScreenObject Dialog) ConfirmDialog(ScreenObject window, string name, float y, float height)
    {
        var cover = window.AddChild(name);
        cover.Rect.Stretch();
        Panel(cover, Color.Black.WithAlpha(0.45f));
        var closer = Closable(cover);
        var dialog = At(cover, "Dialog", 45, y, 360, height);
        Panel(dialog, Color.White, 22);
        return (cover, closer, dialog);
    }

    /// <summary>Makes a window or panel close on Escape and on its closing handlers; returns its closer.</summary>
    private static WindowCloser Closable(ScreenObject window)
    {
        var closer = window.GetComponent<WindowCloser>() ?? window.AddComponent<WindowCloser>();
        closer.target = window;
        var escape = window.AddComponent<EscapeCloses>();
        escape.onEscape.AddListener(closer.Close);
        Accessible.Window(window);
        return closer;
    }
}
