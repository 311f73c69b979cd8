/*
 * Covers TextSize from its keys to its effect on the canvas. The first tests use a bare TestHost
 * and look at the percentage and the stored preference. The last one uses a UiScene and reads
 * window pixels through ReadingOrder, which include both magnification and scrolling. There a
 * layout has to follow a change before the rectangles are read.
 */
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>The text size: its keys, its bounds, where it is kept, where it starts, and the view over a magnified canvas that does not reflow.</summary>
public class TextSizeTests
{
    /// <summary>
    /// Presses the key with Ctrl and lays out at once, so that rectangles read next belong to the
    /// new size.
    /// </summary>
    private static void Ctrl(UiScene ui, Key key)
    {
        ui.Host.Press(key, KeyModifiers.Control);
        ui.Layout();
    }

    [Fact]
    public void Ctrl_Plus_Minus_and_0_step_within_100_to_200_percent_and_the_size_is_kept()
    {
        var host = new TestHost();
        var size = TextSize.For(host.Runtime);
        var seen = new List<int>();
        // The steps go 100, 110, 125, then back to 110; Digit0 returns to 100, and Minus there
        // stays at 100.
        foreach (var (key, mods) in new[] { (Key.Plus, KeyModifiers.Control), (Key.Plus, KeyModifiers.Control), (Key.Minus, KeyModifiers.Control), (Key.Digit0, KeyModifiers.Control), (Key.Minus, KeyModifiers.Control), (Key.Plus, KeyModifiers.None) })
        {
            host.Press(key, mods);
            seen.Add(size.Percent);
        }
        for (var i = 0; i < 10; i++)
        {
            host.Press(Key.Plus, KeyModifiers.Control);
        }
        seen.Add(size.Percent);
        // Plus without Ctrl is only a key; past either end the size stays put.
        Assert.Equal([110, 125, 110, 100, 100, 100, 200], seen);

        using var again = host.Restart();
        var restarted = TextSize.For(again.Runtime);
        // The kept 200 wins over the desktop's 150, which only counts when nothing is stored.
        restarted.Start(desktopPercent: 150);
        Assert.Equal(200, restarted.Percent);
    }

    [Fact]
    public void With_nothing_kept_the_size_starts_at_the_desktops_clamped_and_is_not_kept_until_changed()
    {
        using var host = new TestHost();
        var size = TextSize.For(host.Runtime);
        size.Start(desktopPercent: 300);
        Assert.Equal(200, size.Percent);
        Assert.False(host.Prefs.HasKey(TextSize.PreferenceKey));
    }

    [Theory]
    [InlineData(null, null, 1f, 100)]
    [InlineData("2", null, 1f, 200)]
    [InlineData("2", null, 2f, 100)]
    [InlineData(null, "1.5", 1f, 150)]
    [InlineData("1", "1.25", 1f, 125)]
    [InlineData("lots", "-1", 1f, 100)]
    public void The_desktop_scale_counts_what_the_window_size_does_not_already_give(string? gdkScale, string? gdkDpiScale, float contentScale, int percent)
    {
        // The two variables multiply and the window's own scale is divided out: 2 / 2 gives 100 %,
        // 1 × 1.25 gives 125 %. Values such as "lots" or "-1" count as not set.
        var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdkScale, ["GDK_DPI_SCALE"] = gdkDpiScale };
        Assert.Equal(percent, TextSize.FromDesktop(k => env.GetValueOrDefault(k), contentScale));
    }

    [Fact]
    public void At_200_percent_a_canvas_without_reflowing_screens_is_magnified_and_the_wheel_and_the_focus_scroll_it()
    {
        using var ui = new UiScene();
        var top = ui.AddButton(ui.Root, "top", 10, 10);
        // At 200 % this button starts at pixel 600, 1680 in a window of 450 by 900, so the focus
        // has to scroll both ways to show it.
        var bottom = ui.AddButton(ui.Root, "bottom", 300, 840);
        ui.Layout();
        TextSize.For(ui.Runtime).Set(200);
        ui.Layout();

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new RectF(20, 20, 200, 80), ReadingOrderRect(top));
        ui.Host.Scroll(top.Owner, -3);
        ui.Layout();
        Assert.True(ReadingOrderRect(top).Y < 20, "the wheel did not scroll the canvas");

        // The first Tab reaches the top button and the second the bottom one.
        ui.Host.Press(Key.Tab);
        ui.Host.Press(Key.Tab);
        ui.Layout();
        Assert.Same(bottom, EventSystem.For(ui.Runtime).FocusedControl);
        var shown = ReadingOrderRect(bottom);
        Assert.True(shown.X >= 0 && shown.Y >= 0 && shown.Right <= 450 && shown.Bottom <= 900, $"the focused button lies at {shown}, outside the window");

        // Back at 100 % the canvas fits again, unpanned.
        Ctrl(ui, Key.Digit0);
        Assert.Equal(new RectF(10, 10, 100, 40), ReadingOrderRect(top));
    }

    private static RectF ReadingOrderRect(Component c) => ReadingOrder.ScreenRect(c.Owner);
}
