namespace Dating.Platform.Ui;

/// <summary>
/// Builds a frame's draw list from the loaded scenes' canvases: canvases back to front, objects in sibling order,
/// only shown ones, scroll views clipped, texts as glyph images over the font atlas. All rectangles are window pixels.
/// The host asks <see cref="NeedsDraw"/> and builds and draws only when something changed since the last draw.
/// </summary>
public sealed class UiRenderer
{
    private readonly Runtime runtime;
    private long drawnChange = -1;
    private ScreenInfo drawnScreen;

    /// <summary>A renderer for a runtime.</summary>
    public UiRenderer(Runtime runtime) => this.runtime = runtime;

    /// <summary>The list of the last build.</summary>
    public DrawList List { get; } = new();

    /// <summary>The colour around and behind the canvases.</summary>
    public Color Background { get; set; } = new(0.11f, 0.11f, 0.13f);

    /// <summary>True when something shown changed (or the window's size did) since the last build.</summary>
    public bool NeedsDraw => runtime.ChangeCount != drawnChange || runtime.Screen != drawnScreen;

    /// <summary>Builds the frame's draw list, laying out first whatever changed since the last layout.</summary>
    public DrawList Build()
    {
        var ui = EventSystem.For(runtime);
        LayoutPass.Run(runtime);
        drawnChange = runtime.ChangeCount;
        drawnScreen = runtime.Screen;
        List.Clear();
        List.Background = Background;
        var lib = FontLibrary.Shared;
        lock (lib.Gate)
        {
            var painter = new UiPainter(List);
            foreach (var canvas in ui.CollectCanvases())
            {
                if (canvas.Owner.ActiveInHierarchy)
                {
                    painter.Paint(canvas);
                }
            }
        }
        FocusRing.Paint(List, ui);
        return List;
    }
}
