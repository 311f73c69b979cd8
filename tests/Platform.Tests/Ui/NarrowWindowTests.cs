using System.Numerics;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>A layout that keeps its size in a narrow window and scrolls there, and fits as before elsewhere.</summary>
public sealed class NarrowWindowTests
{
    [Theory]
    // window width, height, display scale, expected scale factor, whether the layout scrolls
    [InlineData(360, 640, 1f, 1f, true)]
    [InlineData(300, 1000, 1f, 1f, true)]
    [InlineData(720, 1280, 2f, 2f, true)]
    [InlineData(420, 840, 1f, 420f / 450, false)]
    [InlineData(1200, 800, 1f, 800f / 900, false)]
    public void BelowTheWidthTheLayoutKeepsOneUnitToAPixel(int width, int height, float display, float scale, bool scrolls)
    {
        using var ui = new UiScene(width, height, display);
        ui.Canvas.KeepSizeBelowWidth = 400;
        ui.Layout();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(scrolls, ui.Canvas.ScrollBy(new Vector2(100, 100)));
    }

    [Fact]
    public void TheWheelScrollsTheLayoutWhereNoViewTakesItAndHitsFollow()
    {
        using var ui = new UiScene(360, 640);
        ui.Canvas.KeepSizeBelowWidth = 400;
        var pressed = 0;
        var low = ui.AddButton(ui.Root, "Low", 100, 820, 120, 40, () => pressed++);
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, ui.Canvas.Offset);

        // Turned far down: the layout's bottom edge meets the window's, no further.
        ui.Host.Runtime.Input.Push(new WheelScrolled(180, 300, 0, -20));
        ui.Host.Step();
        Assert.Equal(new Vector2(0, 640 - 900), ui.Canvas.Offset);
        ui.Host.Click(low);
        Assert.Equal(1, pressed);

        // At the bottom the wheel moves the layout sideways, to its right edge.
        ui.Host.Runtime.Input.Push(new WheelScrolled(180, 300, 0, -20));
        ui.Host.Step();
        Assert.Equal(new Vector2(360 - 450, 640 - 900), ui.Canvas.Offset);

        ui.Host.Runtime.Input.Push(new WheelScrolled(180, 300, 0, 20));
        ui.Host.Step();
        Assert.Equal(new Vector2(360 - 450, 0), ui.Canvas.Offset);
    }
}
