/*
 * Checks that a screen laid out at fixed places for 450 units is refitted when the window or the
 * text size leaves it fewer, and returns to its built places when the room is back. The builders
 * make a window with a Reflow component and hand back the objects whose rectangles the tests read.
 * A test lays the scene out once at 100 %, sets a text size through TextSize, and lays it out
 * again before it reads any ComputedRect. The order matters, because the rectangles are results of
 * the last layout and the first pass shows the screen as built.
 */
using System.Numerics;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// A screen built at fixed places for 450 units, in windows and at text sizes that leave it less room: the canvas takes
/// the window's width in units, and the screen's children fit it across with nothing running into anything else.
/// </summary>
public sealed class ReflowTests
{
    /// <summary>
    /// Row holds the caption's object first and then the three buttons, left to right as they were
    /// built.
    /// </summary>
    private sealed record Screen(ScreenObject Window, Text Title, ScreenObject Field, ScreenObject[] Row, ScreenObject Bar);

    // A title over a field, a caption beside three round controls, and a bar along the bottom.
    private static Screen Build(UiScene ui)
    {
        // The window stretches over the canvas, so its width follows the canvas, and the Reflow on
        // it has to fit the fixed children into that width.
        var window = ui.Root.AddChild("Window");
        window.Rect.Stretch();
        window.AddComponent<Reflow>();
        var title = UiScene.Panel(window, "Title", 25, 20, 400, 24).AddComponent<Text>();
        title.Content = "A title long enough to take two lines once the room narrows";
        var field = UiScene.Panel(window, "Field", 25, 52, 400, 44);
        var caption = UiScene.Panel(window, "Caption", 60, 120, 200, 40).AddComponent<Text>();
        caption.Content = "Discover";
        // The buttons are 44 wide with gaps of 8: 286 to 330, 338 to 382 and 390 to 434. A canvas
        // of 300 units therefore cuts through the first one unless the row is rearranged.
        ScreenObject[] row = [ui.AddButton(window, "A", 286, 118, 44, 44).Owner, ui.AddButton(window, "B", 338, 118, 44, 44).Owner, ui.AddButton(window, "C", 390, 118, 44, 44).Owner];
        var bar = window.AddChild("Bar");
        // The first two arguments are the anchor: 0, 1 pins the bar to the left and the bottom, so
        // on a canvas 900 high it starts at 850.
        bar.Rect.Place(0, 1, 450, 50);
        bar.AddComponent<Image>();
        return new Screen(window, title, field, [caption.Owner, .. row], bar);
    }

    /// <summary>
    /// The expected units are the window's width divided by the display scale and the text size:
    /// 450 / (1 × 1.5) = 300, and 720 / (2 × 1) = 360. Each case ends below the 400 units set as
    /// KeepSizeBelowWidth.
    /// </summary>
    [Theory]
    // window width and height, display scale, text size, the canvas's width in units
    [InlineData(450, 900, 1f, 150, 300f)]
    [InlineData(450, 900, 1f, 200, 225f)]
    [InlineData(360, 640, 1f, 100, 360f)]
    [InlineData(720, 1280, 2f, 100, 360f)]
    [InlineData(300, 800, 1f, 125, 240f)]
    public void A_narrower_canvas_takes_the_window_width_and_the_screen_fits_it(int width, int height, float scale, int percent, float units)
    {
        using var ui = new UiScene(width, height, scale);
        ui.Canvas.KeepSizeBelowWidth = 400;
        var screen = Build(ui);
        // The first frame is laid out at 100 %, so the change of text size acts on a screen
        // already shown rather than on a new one.
        ui.Host.Step();
        TextSize.For(ui.Runtime).Set(percent);
        ui.Layout();

        Assert.Equal(units, ui.Canvas.Size.X, 2);
        // The factor stays the display scale times the text size even in a narrow window: 360
        // pixels at 100 % keep a factor of 1 and give 360 units, instead of 450 units shrunk to
        // fit.
        Assert.Equal(scale * percent / 100f, ui.Canvas.ScaleFactor, 4);
        var children = screen.Window.Children.Select(c => (c.Name, Rect: c.Rect.ComputedRect)).ToList();
        foreach (var (name, r) in children)
        {
            // The 0.01 absorbs float rounding at the right edge; the left edge gets no such
            // allowance.
            Assert.True(r.X >= 0 && r.Right <= units + 0.01f, $"{name} lies at {r.X}..{r.Right}, outside {units} units");
            // The ordinal comparison takes a pair of children once and leaves out a child paired
            // with itself. It relies on the names being distinct, since two children of the same
            // name would not be compared.
            foreach (var (other, o) in children.Where(c => string.CompareOrdinal(c.Name, name) > 0))
            {
                var overlap = r.Intersect(o);
                // Two rectangles collide only if they share half a unit or more both across and
                // down, so neighbours whose edges touch pass.
                Assert.True(overlap.Width < 0.5f || overlap.Height < 0.5f, $"{name} {r} and {other} {o} overlap");
            }
        }
        // The title wraps, the field moves down under it, the bar stays along the bottom of a canvas as tall as it needs.
        Assert.True(screen.Title.Rect.ComputedRect.Height > 24, "the narrowed title did not take more lines");
        // The 8 is the gap as built: the title ends at 20 + 24 = 44 and the field starts at 52.
        // The gap must survive although the title has grown.
        Assert.Equal(screen.Title.Rect.ComputedRect.Bottom + 8, screen.Field.Rect.ComputedRect.Y, 2);
        Assert.Equal(ui.Canvas.Size.Y, screen.Bar.Rect.ComputedRect.Bottom, 2);
        // Only up and down is left to scroll.
        Assert.False(ui.Canvas.ScrollBy(new Vector2(100, 0)));
    }

    [Fact]
    public void At_100_percent_in_a_wide_window_and_back_from_a_larger_size_everything_is_where_it_was_built()
    {
        // The default scene is 450 by 900 at scale 1, the size the screen was built for, so the
        // first layout must leave the built numbers untouched.
        using var ui = new UiScene();
        ui.Canvas.KeepSizeBelowWidth = 400;
        var screen = Build(ui);
        ui.Host.Step();
        var built = screen.Window.Children.Select(c => c.Rect.ComputedRect).ToList();
        Assert.Equal(new RectF(25, 52, 400, 44), screen.Field.Rect.ComputedRect);
        Assert.Equal(new RectF(0, 850, 450, 50), screen.Bar.Rect.ComputedRect);

        TextSize.For(ui.Runtime).Set(200);
        ui.Layout();
        // Proves that 200 % did move something; without it the comparison after the reset would
        // also hold for a layout that ignores the text size.
        Assert.NotEqual(built, screen.Window.Children.Select(c => c.Rect.ComputedRect).ToList());
        TextSize.For(ui.Runtime).Reset();
        ui.Layout();
        // The rectangles are compared exactly, so a refit that started from already moved places,
        // and not from the built ones, would show here as drift.
        Assert.Equal(built, screen.Window.Children.Select(c => c.Rect.ComputedRect).ToList());
        Assert.Equal(new Vector2(450, 900), ui.Canvas.Size);
    }

    [Fact]
    public void The_focus_scrolls_the_canvas_down_to_a_control_below_the_window()
    {
        // At 200 % the window shows 900 / 2 = 450 units of height, while the button was built at
        // 800, so it can only be seen after scrolling.
        using var ui = new UiScene(450, 900);
        var screen = Build(ui);
        var low = ui.AddButton(screen.Window, "Low", 25, 800, 400, 40);
        ui.Host.Step();
        TextSize.For(ui.Runtime).Set(200);
        ui.Layout();

        EventSystem.For(ui.Runtime).Focus(low);
        ui.Layout();
        // ScreenRect gives window pixels with scrolling included, which is why the limit is 900
        // and not a height in units. ComputedRect would not show whether the canvas had scrolled.
        var shown = ReadingOrder.ScreenRect(low.Owner);
        Assert.True(shown.Y >= 0 && shown.Bottom <= 900, $"the focused control lies at {shown}, outside the window");
        // The reflowed screen fits across, so bringing the control into view must not pan
        // sideways.
        Assert.Equal(0, ui.Canvas.Offset.X);
    }

    private const string ShortText = "Saved";
    private const string LongText = "Your changes could not be saved: the disk is full, so free some room and try again";

    /// <summary>
    /// Both directions are covered at 200 %: a longer text has to push its neighbours away, and a
    /// shorter one has to give the room back.
    /// </summary>
    [Theory]
    // text size, what changes (a status line under the screen, or a control's label), from and to
    [InlineData(100, "Status", ShortText, LongText)]
    [InlineData(100, "Label", ShortText, LongText)]
    [InlineData(200, "Status", ShortText, LongText)]
    [InlineData(200, "Status", LongText, ShortText)]
    [InlineData(200, "Label", ShortText, LongText)]
    [InlineData(200, "Label", LongText, ShortText)]
    public void A_text_changed_while_shown_is_fitted_anew_in_the_next_frame(int percent, string changed, string from, string to)
    {
        using var ui = new UiScene();
        var window = ui.Root.AddChild("Window");
        window.Rect.Stretch();
        window.AddComponent<Reflow>();
        var status = UiScene.Panel(window, "Status", 25, 20, 400, 24).AddComponent<Text>();
        var button = ui.AddButton(window, "Button", 25, 60, 120, 44);
        // The label stretches over the button, so a text too long for it can only get room if the
        // button itself is refitted.
        var label = button.Owner.AddChild("Label");
        label.Rect.Stretch();
        var caption = label.AddComponent<Text>();
        UiScene.Panel(window, "Below", 25, 120, 400, 44);
        // Both texts exist in each case; the one not chosen keeps its initial content, so a
        // difference comes from the chosen text alone.
        var text = changed == "Status" ? status : caption;
        text.Content = from;
        ui.Host.Step();
        TextSize.For(ui.Runtime).Set(percent);
        ui.Host.Step();

        text.Content = to;
        ui.Host.Step();
        // The rectangles after an ordinary frame are taken before the full pass runs, because that
        // pass overwrites them. Equality means the frame refitted everything that the new text
        // affects.
        var stepped = IncrementalLayoutTests.Rects(ui);
        LayoutPass.RunFull(ui.Runtime);
        Assert.Equal(IncrementalLayoutTests.Rects(ui), stepped);
        var width = ui.Canvas.Size.X;
        var placed = window.Children.Select(c => (c.Name, Rect: c.Rect.ComputedRect)).ToList();
        foreach (var (name, r) in placed)
        {
            Assert.True(r.X >= 0 && r.Right <= width + 0.01f, $"{name} lies at {r.X}..{r.Right}, outside {width} units");
            // Only direct children of the window are compared, so the label inside the button does
            // not count as an overlap. A child is told from itself by its name.
            Assert.DoesNotContain(placed, o => o.Name != name && r.Intersect(o.Rect) is { Width: > 0.5f, Height: > 0.5f });
        }
        if (percent == 100)
        {
            // As wide as it was built, the screen stays as built whatever its texts say.
            Assert.Equal(new RectF(25, 60, 120, 44), button.Owner.Rect.ComputedRect);
            Assert.Equal(new RectF(25, 20, 400, 24), status.Owner.Rect.ComputedRect);
        }
    }

    /// <summary>
    /// Icon and Menu are the neighbours that the age and the title are measured against; Below is
    /// the line that has to make way when the name row grows.
    /// </summary>
    private sealed record NameScreen(Text Name, Text Age, ScreenObject Icon, ScreenObject Below, Text Title, ScreenObject Menu);

    // A panel with a name row (name, age, icon) over a line of text, and a bar of two controls with a one-line title
    // between them, as built for 450 units.
    private static NameScreen BuildNames(UiScene ui, string name)
    {
        var window = ui.Root.AddChild("Window");
        window.Rect.Stretch();
        window.AddComponent<Reflow>();
        var panel = UiScene.Panel(window, "Panel", 16, 20, 418, 100);
        // The nested Reflow is told its built size, 418 by 100, which is the panel's own size and
        // not the 450 of the window around it.
        var inner = panel.AddComponent<Reflow>();
        (inner.DesignedWidth, inner.DesignedHeight) = (418, 100);
        var row = UiScene.Panel(panel, "Row", 20, 16, 340, 40);
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
        // The row is built exactly 340 wide, so it stays on one line at its built width and may
        // wrap as soon as it gets less.
        row.GetComponent<HorizontalLayoutGroup>()!.WrapBelowWidth = 340;
        // Wrapping is off and the overflow is an ellipsis, so as built these texts stay on one
        // line and are cut. Showing them whole on several lines is therefore the work of the
        // reflow.
        Text Line(ScreenObject o, string content, float size)
        {
            var t = o.AddComponent<Text>();
            (t.Content, t.FontSize, t.Bold, t.Wrap, t.Overflow) = (content, size, true, false, TextOverflow.Ellipsis);
            return t;
        }
        var nameText = Line(row.AddChild("Name"), name, 28);
        var age = Line(row.AddChild("Age"), "27", 28);
        var icon = row.AddChild("Icon");
        // The icon has no content to measure, so its 26 by 26 in the row comes from this element.
        icon.AddComponent<LayoutElement>().PreferredWidth = 26;
        icon.GetComponent<LayoutElement>()!.PreferredHeight = 26;
        var below = UiScene.Panel(panel, "Below", 20, 64, 200, 22);
        var bar = UiScene.Panel(window, "Bar", 16, 140, 418, 72);
        var barFlow = bar.AddComponent<Reflow>();
        (barFlow.DesignedWidth, barFlow.DesignedHeight) = (418, 72);
        ui.AddButton(bar, "Back", 6, 12, 48, 48);
        // The title takes 64 to 344 between Back, which ends at 54, and Menu, which starts at 364.
        // It shows the same name as the row, at 21 instead of 28.
        var title = Line(UiScene.Panel(bar, "Title", 64, 21, 280, 30), name, 21);
        var menu = ui.AddButton(bar, "Menu", 364, 12, 48, 48).Owner;
        return new NameScreen(nameText, age, icon, below, title, menu);
    }

    [Theory]
    // the name, the text size; whether the name shares its line with the age, and the title its line with the controls
    [InlineData("Amélie,", 100, true, true)]
    [InlineData("Amélie,", 150, true, true)]
    [InlineData("Amélie,", 200, false, false)]
    [InlineData("Maximiliane-Charlotte,", 150, false, false)]
    [InlineData("Maximiliane-Charlotte,", 200, false, false)]
    [InlineData("محمد علي Ali,", 200, false, false)]
    public void A_name_that_no_longer_fits_beside_the_age_or_between_the_controls_is_shown_whole_on_lines_of_its_own(string name, int percent, bool nameBesideAge, bool titleBesideControls)
    {
        using var ui = new UiScene();
        var screen = BuildNames(ui, name);
        ui.Host.Step();
        TextSize.For(ui.Runtime).Set(percent);
        ui.Host.Step();

        foreach (var text in new[] { screen.Name, screen.Title })
        {
            // ShownWhole catches a text cut by an ellipsis, and the height check below catches a
            // box too low for the lines the text now has.
            Assert.True(text.ShownWhole, $"'{text.Content}' ({text.Owner.Name}) is cut short at {percent} %: {text.Rect.ComputedRect}");
            Assert.True(text.Rect.ComputedRect.Height >= text.PreferredHeight - 0.01f, $"{text.Owner.Name} is shorter than its lines");
        }
        var (nameBox, ageBox, iconBox) = (screen.Name.Rect.ComputedRect, screen.Age.Rect.ComputedRect, screen.Icon.Rect.ComputedRect);
        // The age shares the name's line if it starts more than half a unit above the name's
        // bottom; once wrapped under the name it starts at or below that bottom.
        Assert.Equal(nameBesideAge, ageBox.Y < nameBox.Bottom - 0.5f);
        // Age and icon have to stay a pair wherever they land: same top, age on the left.
        Assert.True(ageBox.Right <= iconBox.X && Math.Abs(ageBox.Y - iconBox.Y) < 0.5f, $"the age {ageBox} and the icon {iconBox} are not side by side");
        // What lay under the row moves down under its lines, and the bar under the panel.
        Assert.True(screen.Below.Rect.ComputedRect.Y >= Math.Max(nameBox.Bottom, ageBox.Bottom), "the row runs into the text under it");
        var (titleBox, menuBox) = (screen.Title.Rect.ComputedRect, screen.Menu.Rect.ComputedRect);
        Assert.Equal(titleBesideControls, titleBox.Y < menuBox.Bottom);
        Assert.True(titleBox.Right <= menuBox.X + 0.01f || titleBox.Y >= menuBox.Bottom, $"the title {titleBox} runs into the menu {menuBox}");
        // The 16 is the right margin as built: 450 - (16 + 418).
        Assert.True(titleBox.Right <= ui.Canvas.Size.X - 16 + 0.01f, "the title runs past the margin");
    }

    [Fact]
    public void As_wide_as_built_a_name_too_long_for_its_row_ends_in_an_ellipsis_as_before()
    {
        using var ui = new UiScene();
        var screen = BuildNames(ui, "Maximiliane-Charlotte Josephine von Hohenberg");
        ui.Host.Step();

        Assert.False(screen.Name.ShownWhole);
        Assert.False(screen.Title.ShownWhole);
        // The name keeps the full 40 units of the row's height, so it was cut within its line and
        // did not grow.
        Assert.Equal(40, screen.Name.Rect.ComputedRect.Height, 2);
        // The title is where it was built: the bar's 16, 140 plus its own 64, 21.
        Assert.Equal(new RectF(80, 161, 280, 30), screen.Title.Rect.ComputedRect);
    }
}
