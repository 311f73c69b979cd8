using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.Desktop.Samples;

/// <summary>
/// A built-in screen that draws a fixed picture straight into the draw list: a rounded card, a picture of four
/// coloured quarters, a half-transparent square and nested clips. "busy" also moves a bar every frame; "scroll"
/// moves everything every frame, as a list being scrolled does; "input" logs the input events it gets and marks
/// the last click. The end-to-end tests check its pixels, and the window benchmark runs it.
/// </summary>
public sealed class SampleScreen : Component
{
    /// <summary>The reference layout's size; the screen is scaled to fit the window.</summary>
    public const float ReferenceWidth = 450, ReferenceHeight = 900;

    private readonly DrawList list = new();
    private Picture? quarters;
    private (float X, float Y)? lastClick;
    private int tick;

    /// <summary>Which sample: "still", "busy", "scroll" or "input".</summary>
    public string Mode = "still";

    /// <summary>The sample names this screen knows.</summary>
    public static readonly string[] Modes = ["still", "busy", "scroll", "input"];

    /// <inheritdoc />
    protected override void Start()
    {
        quarters = MakeQuarters(64);
        if (Mode == "input")
        {
            Runtime.InputPhase = TakeInput;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Mode is "busy" or "scroll")
        {
            tick++;
            Runtime.MarkChanged();
        }
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (Mode == "input")
        {
            Runtime.Log.Info($"focus: {hasFocus}");
        }
    }

    /// <summary>The frame's draw list for the current window size.</summary>
    public DrawList Draw()
    {
        var screen = Runtime.Screen;
        var s = Math.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);
        var ox = (screen.Width - ReferenceWidth * s) / 2;
        var oy = (screen.Height - ReferenceHeight * s) / 2 + (Mode == "scroll" ? (tick % 120) - 60 : 0);
        RectF R(float x, float y, float w, float h) => new(ox + x * s, oy + y * s, w * s, h * s);

        list.Clear();
        list.Background = Color.FromHex("#fbeff3");
        list.Commands.Add(new DrawCommand(DrawKind.Rect, R(40, 120, 370, 300), Color.FromHex("#e0457b"), CornerRadius: 40 * s));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, R(60, 660, 160, 160), Color.White));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, R(60, 660, 160, 160), new Color(0, 0, 0, 0.5f)));
        if (quarters != null)
        {
            list.Commands.Add(new DrawCommand(DrawKind.Image, R(60, 460, 160, 160), Color.White, quarters, new RectF(0, 0, quarters.Width, quarters.Height)));
        }
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, R(240, 460, 160, 160), Color.Clear));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, R(200, 420, 300, 300), Color.FromHex("#3060c0")));
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, R(200, 420, 120, 120), Color.Clear));
        list.Commands.Add(new DrawCommand(DrawKind.Rect, R(0, 0, 450, 900), Color.FromHex("#20a040")));
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, default, Color.Clear));
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, default, Color.Clear));
        if (Mode is "busy" or "scroll")
        {
            var x = tick % 400;
            list.Commands.Add(new DrawCommand(DrawKind.Rect, R(x, 850, 50, 20), Color.FromHex("#402030"), CornerRadius: 6 * s));
        }
        if (lastClick is var (cx, cy))
        {
            list.Commands.Add(new DrawCommand(DrawKind.Rect, new RectF(cx - 5, cy - 5, 10, 10), Color.Black));
        }
        return list;
    }

    private void TakeInput(Runtime runtime)
    {
        while (runtime.Input.TryTake(out var e))
        {
            runtime.Log.Info($"input: {e}");
            if (e is PointerButton { Down: true } b)
            {
                lastClick = (b.X, b.Y);
                runtime.MarkChanged();
            }
            else if (e is KeyPressed { Key: Key.V, Modifiers: KeyModifiers.Control })
            {
                runtime.Log.Info($"clipboard: {runtime.Services.Clipboard.GetText()}");
            }
            else if (e is KeyPressed { Key: Key.C, Modifiers: KeyModifiers.Control })
            {
                runtime.Services.Clipboard.SetText("copied from the sample");
            }
        }
    }

    private static Picture MakeQuarters(int side)
    {
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = (y * side + x) * 4;
                (byte r, byte g, byte b) = (x < side / 2, y < side / 2) switch
                {
                    (true, true) => ((byte)255, (byte)0, (byte)0),
                    (false, true) => ((byte)0, (byte)255, (byte)0),
                    (true, false) => ((byte)0, (byte)0, (byte)255),
                    _ => ((byte)255, (byte)255, (byte)0),
                };
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return new Picture(side, side, pixels);
    }
}
