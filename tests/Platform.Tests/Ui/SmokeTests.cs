/*
 * Runs the shortest path through the interface: a click sent by the host raises the button's
 * handler once, and a Build yields glyph images and leaves the renderer with nothing more to draw.
 */
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

[Collection("runtime")]
public sealed class SmokeTests
{
    [Fact]
    public void A_click_reaches_a_button_and_a_frame_draws()
    {
        using var ui = new UiScene();
        var clicks = 0;
        var b = ui.AddButton(ui.Root, "ok", 10, 10, onClick: () => clicks++);
        var label = b.Owner.AddChild("label");
        label.Rect.Stretch();
        label.AddComponent<Text>().Content = "OK ♥ Привет";
        ui.Host.Click(b);
        Assert.Equal(1, clicks);
        var renderer = new UiRenderer(ui.Runtime);
        var list = renderer.Build();
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Image);
        Assert.False(renderer.NeedsDraw);
    }
}
