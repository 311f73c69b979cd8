using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>
/// Taps as a touchpad sends them, press and release at once, on every kind of control of the controls sample: each
/// one counts, however many come within one frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClickTests(XDisplay display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const int Taps = 20;

    // Centres of the sample's controls, in window pixels.
    private static readonly (int X, int Y) Button = (225, 110);
    private static readonly (int X, int Y) Toggle = (225, 200);
    private static readonly (int X, int Y) FieldA = (145, 285);
    private static readonly (int X, int Y) FieldB = (305, 285);
    private static readonly (int X, int Y) Tile = (268, 415);
    private static readonly (int X, int Y) Link = (249, 550);

    [SkippableFact]
    public void EveryKindOfControlTakesEachOfTwentyTaps()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var app = AppRun.Start(display, ["--sample", "controls", "--exit-after", "300"]);
        var window = Xdo.Find(display, app, Limit);
        window.Focus();
        var presses = 0;

        // Each tap its own xdotool call: several often land within one frame.
        void TapsThenMark((int X, int Y) at)
        {
            for (var i = 0; i < Taps; i++)
            {
                window.Click(at.X, at.Y);
            }
            presses += at == Button ? Taps : 0;
            Mark();
        }
        // A press of the button after the taps: once it is logged, every tap before it has been taken.
        void Mark()
        {
            window.Click(Button.X, Button.Y);
            app.WaitForLine($"controls: button {++presses}", Limit);
        }

        TapsThenMark(Button);
        Assert.Equal(Taps + 1, app.LinesWith("controls: button ").Count);

        TapsThenMark(Toggle);
        var flips = app.LinesWith("controls: toggle ");
        Assert.Equal(Taps, flips.Count);
        Assert.All(flips.Select((l, i) => (l, i)), f => Assert.EndsWith($"toggle {f.i + 1} {(f.i % 2 == 0 ? "on" : "off")}", f.l));

        TapsThenMark(Tile);
        Assert.Equal(Taps, app.LinesWith("controls: Tile3 ").Count);
        Assert.DoesNotContain(app.Lines, l => l.Contains("controls: Tile2 ", StringComparison.Ordinal) || l.Contains("controls: Tile4 ", StringComparison.Ordinal));

        TapsThenMark(Link);
        Assert.Equal(Taps, app.LinesWith("controls: link https://example.org/terms").Count);

        // A tap on a field moves the focus there, so alternate taps leave a field every time (the last tap leaves B).
        for (var i = 0; i < Taps; i++)
        {
            window.Click(FieldA.X, FieldA.Y);
            window.Click(FieldB.X, FieldB.Y);
        }
        window.Click(FieldA.X, FieldA.Y);
        var left = app.WaitForLines("controls: left ", 2 * Taps, Limit);
        Assert.All(left.Select((l, i) => (l, i)), f => Assert.EndsWith(f.i % 2 == 0 ? "FieldA" : "FieldB", f.l));
    }

    [SkippableFact]
    public void TapsFasterThanAFrameAreEachCounted()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var app = AppRun.Start(display, ["--sample", "controls", "--exit-after", "300"]);
        var window = Xdo.Find(display, app, Limit);
        window.Focus();

        // Twenty presses and releases sent at once, within a millisecond or two: a frame lasts about 17.
        window.Taps(Button.X, Button.Y, Taps);
        app.WaitForLine($"controls: button {Taps}", Limit);
        window.Taps(Toggle.X, Toggle.Y, Taps);
        app.WaitForLine($"controls: toggle {Taps} off", Limit);
        window.Click(Button.X, Button.Y);
        app.WaitForLine($"controls: button {Taps + 1}", Limit);
        Assert.Equal(Taps + 1, app.LinesWith("controls: button ").Count);
        Assert.Equal(Taps, app.LinesWith("controls: toggle ").Count);
    }
}
