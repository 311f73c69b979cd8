using Dating.Platform.Testing;
using Dating.Platform.Ui;

namespace Dating.Platform.Tests.Ui;

/// <summary>A test host with one loaded scene holding a canvas; tests build their objects under <see cref="Root"/>.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 450, int height = 900, float scale = 1)
    {
        Host = new TestHost();
        Host.Runtime.Screen = new ScreenInfo(width, height, scale);
        Scene = Host.LoadScene("ui", s => Root = s.CreateRoot("canvas"));
        Canvas = Root.AddComponent<Canvas>();
    }

    public TestHost Host { get; }

    public Scene Scene { get; }

    public ScreenObject Root { get; private set; } = null!;

    public Canvas Canvas { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>A child with an image, placed at a fixed size from the top-left corner of its parent.</summary>
    public static ScreenObject Panel(ScreenObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0, 0, w, h, x, y);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A view at the top left that scrolls up and down a content of its width and the height given.</summary>
    public static (ScrollView View, ScreenObject Content) VerticalView(ScreenObject parent, float w, float h, float contentHeight)
    {
        var viewport = Panel(parent, "viewport", 0, 0, w, h);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = true;
        var content = Panel(viewport, "content", 0, 0, w, contentHeight);
        scroll.Content = content.Rect;
        return (scroll, content);
    }

    public Button AddButton(ScreenObject parent, string name, float x, float y, float w = 100, float h = 40, Action? onClick = null)
    {
        var o = Panel(parent, name, x, y, w, h);
        var b = o.AddComponent<Button>();
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }
        return b;
    }

    public void Layout() => Canvas.ForceUpdateCanvases();

    public void Dispose() => Host.Dispose();
}
