/*
 * Drives a real UI scene with simulated keys and clicks and checks which control or link has the
 * keyboard focus, what gets activated and where the ring is drawn. Tests build a scene, run a
 * layout so that positions exist, press keys through the host and then ask the runtime's event
 * system for the focus. Focus persists between presses, so the expected values depend on the order
 * of the steps. Drawing is checked by counting or matching rectangles in the renderer's command
 * list.
 */
using Dating.Platform.Accessibility;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>The keyboard focus: Tab order, the topmost window, activation keys, toggle groups, the ring.</summary>
public class FocusTests
{
    private static Selectable? Focused(UiScene ui) => EventSystem.For(ui.Runtime).FocusedControl;

    /// <summary>
    /// Records the name of the focused control after each press, or "-" when there is none. It
    /// continues from the current focus, so successive calls build on each other.
    /// </summary>
    private static List<string> TabAround(UiScene ui, int presses, KeyModifiers mods = KeyModifiers.None)
    {
        var seen = new List<string>();
        for (var i = 0; i < presses; i++)
        {
            ui.Host.Press(Key.Tab, mods);
            seen.Add(Focused(ui)?.Owner.Name ?? "-");
        }
        return seen;
    }

    [Fact]
    public void Tab_goes_in_reading_order_skipping_what_cannot_be_used_and_Shift_Tab_goes_back()
    {
        using var ui = new UiScene();
        // Built out of reading order: the tree order must not decide.
        ui.AddButton(ui.Root, "bottom", 10, 300);
        ui.AddButton(ui.Root, "topRight", 300, 12);
        ui.AddButton(ui.Root, "topLeft", 10, 10);
        ui.AddButton(ui.Root, "disabled", 10, 200).Interactable = false;
        ui.AddButton(ui.Root, "hidden", 10, 250).Owner.SetActive(false);
        UiScene.Panel(ui.Root, "field", 10, 100, 300, 40).AddComponent<InputField>();
        ui.Layout();

        // Four controls can be used, so the fifth press wraps round to the first. Going back from
        // there wraps the other way, to "bottom".
        Assert.Equal(["topLeft", "topRight", "field", "bottom", "topLeft"], TabAround(ui, 5));
        Assert.Equal(["bottom", "field"], TabAround(ui, 2, KeyModifiers.Shift));
        Assert.True(((InputField)Focused(ui)!).IsFocused);
    }

    [Fact]
    public void Focus_stays_in_the_topmost_window_and_leaves_a_control_a_window_opens_over()
    {
        using var ui = new UiScene();
        var behind = ui.AddButton(ui.Root, "behind", 10, 10);
        var window = UiScene.Panel(ui.Root, "window", 0, 0, 450, 900);
        Accessible.Window(window);
        ui.AddButton(window, "ok", 10, 400);
        var blocker = ui.AddButton(window, "blocker", 0, 0, 450, 900);
        // The blocker is a button that fills the window, yet as an ignored element it must not
        // become a Tab stop.
        Accessible.Of(blocker.Owner).Ignored = true;
        window.SetActive(false);
        ui.Layout();

        ui.Host.Press(Key.Tab);
        Assert.Same(behind, Focused(ui));
        window.SetActive(true);
        // The focus on "behind" is dropped during a step, once the open window covers it.
        ui.Host.Step();
        Assert.Null(Focused(ui));
        // "ok" is the window's one stop, so Tab comes back to it and never reaches "behind".
        Assert.Equal(["ok", "ok"], TabAround(ui, 2));
        // A direct request for a control behind the window is not honoured either, and the focus
        // stays on "ok".
        EventSystem.For(ui.Runtime).Focus(behind);
        Assert.Equal("ok", Focused(ui)!.Owner.Name);
    }

    [Fact]
    public void Space_and_Enter_use_the_focused_control_and_Enter_alone_presses_the_default_button()
    {
        using var ui = new UiScene();
        var pressed = new List<string>();
        var first = ui.AddButton(ui.Root, "first", 10, 10, onClick: () => pressed.Add("first"));
        var other = ui.AddButton(ui.Root, "other", 10, 100, onClick: () => pressed.Add("other"));
        var toggle = UiScene.Panel(ui.Root, "toggle", 10, 200, 100, 40).AddComponent<Toggle>();
        other.Owner.AddComponent<DefaultButton>();
        ui.Layout();

        // Nothing is focused yet, so Enter goes to the default button. After Tab, both Space and
        // Enter belong to "first", which takes precedence over the default.
        ui.Host.Press(Key.Enter);
        ui.Host.Press(Key.Tab);
        ui.Host.Press(Key.Space);
        ui.Host.Press(Key.Enter);
        Assert.Equal(["other", "first", "first"], pressed);
        // A repeat from a held key must not press again, so the count stays at three.
        ui.Runtime.Input.Push(new KeyPressed(Key.Space, KeyModifiers.None, Repeat: true));
        ui.Host.Step();
        Assert.Equal(3, pressed.Count);

        EventSystem.For(ui.Runtime).Focus(toggle);
        ui.Host.Press(Key.Space);
        Assert.True(toggle.IsOn);

        // A pointer press leaves nothing focused; a disabled default button is not pressed.
        ui.Host.ClickAt(new System.Numerics.Vector2(400, 800));
        Assert.Null(Focused(ui));
        other.Interactable = false;
        ui.Host.Press(Key.Enter);
        Assert.Equal(3, pressed.Count);
    }

    [Fact]
    public void A_toggle_group_is_one_stop_and_its_arrows_move_and_choose()
    {
        using var ui = new UiScene();
        var box = UiScene.Panel(ui.Root, "box", 10, 10, 400, 100);
        var group = box.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        // The toggles form two rows, a b above c d. With b switched on and d disabled, the group
        // should offer b as its single Tab stop.
        foreach (var (name, x, y) in new[] { ("a", 0f, 0f), ("b", 200f, 0f), ("c", 0f, 50f), ("d", 200f, 50f) })
        {
            var t = UiScene.Panel(box, name, x, y, 190, 40).AddComponent<Toggle>();
            t.Group = group;
            toggles.Add(t);
        }
        toggles[3].Interactable = false;
        toggles[1].IsOn = true;
        ui.AddButton(ui.Root, "after", 10, 300);
        ui.Layout();

        Assert.Equal(["b", "after", "b"], TabAround(ui, 3));
        // Down moves to the next usable toggle in order, from b to c, even though c lies in the
        // other column. Moving also chooses, and the group switches b off.
        ui.Host.Press(Key.Down);
        Assert.Same(toggles[2], Focused(ui));
        Assert.True(toggles[2].IsOn);
        Assert.False(toggles[1].IsOn);
        // The disabled one is passed over, round the end.
        ui.Host.Press(Key.Right);
        Assert.Same(toggles[0], Focused(ui));
        // Up from a wraps back past the disabled d to c.
        ui.Host.Press(Key.Up);
        Assert.Same(toggles[2], Focused(ui));
        // The group's stop follows the choice, so Tab now returns to c instead of b.
        Assert.Equal(["after", "c"], TabAround(ui, 2));
    }

    [Fact]
    public void The_ring_shows_after_the_keyboard_moves_the_focus_and_a_scrolled_control_comes_into_view()
    {
        using var ui = new UiScene();
        var (scroll, content) = UiScene.VerticalView(ui.Root, 450, 200, 1000);
        // At 800 in a view 200 high, this button starts far out of sight.
        var far = ui.AddButton(content, "far", 10, 800);
        var below = ui.AddButton(ui.Root, "below", 10, 300);
        ui.Layout();
        var renderer = new UiRenderer(ui.Runtime);

        // Identifies rings by their band colour; one ring gives four such rectangles.
        static int RingBands(DrawList l) => l.Commands.Count(c => c.Kind == DrawKind.Rect && c.Color == FocusRing.Band);
        Assert.Equal(0, RingBands(renderer.Build()));
        ui.Host.Press(Key.Tab);
        Assert.Same(far, Focused(ui));
        // To lie wholly inside the view, the button needs an offset of at least 600 plus its own
        // height, so 500 is a loose lower bound.
        Assert.True(scroll.Offset.Y > 500, $"scrolled to {scroll.Offset.Y}");
        var r = far.Rect.ComputedRect;
        Assert.InRange(r.Y, 0, 200 - r.Height);
        Assert.Equal(4, RingBands(renderer.Build()));
        Assert.Equal(["below", "far"], TabAround(ui, 2));

        // A click takes the keyboard focus away, and the ring goes with it.
        ui.Host.Click(below);
        Assert.Null(Focused(ui));
        Assert.Equal(0, RingBands(renderer.Build()));
    }

    [Fact]
    public void Tab_onto_a_link_of_a_long_text_in_a_short_scrolled_view_brings_that_link_into_view()
    {
        using var ui = new UiScene();
        var (scroll, content) = UiScene.VerticalView(ui.Root, 450, 120, 2000);
        // 30 repeats of 42 characters put 1260 characters between links, enough to keep them from
        // sharing the 120-high view.
        var filler = string.Concat(Enumerable.Repeat("Words that fill the lines of a long note. ", 30));
        var links = RecordingLinks.Add(content, "note", 0, 400,
            $"<link=\"top\">At the top</link> {filler}<link=\"middle\">in the middle</link> {filler}<link=\"end\">at the end</link>.");
        links.Owner.Rect.SizeDelta = new System.Numerics.Vector2(400, 1800);
        ui.Layout();

        foreach (var (id, index) in new[] { ("top", 0), ("middle", 1), ("end", 2) })
        {
            ui.Host.Press(Key.Tab);
            // The layout has to run again so that the rectangles read below include the new scroll
            // offset.
            ui.Layout();
            Assert.Equal(new FocusStop(links, index), EventSystem.For(ui.Runtime).FocusedStop);
            var text = links.Owner.Rect.ComputedRect;
            var link = links.CanvasBounds(index)!.Value;
            // The view spans 0 to 120 vertically; the extra 0.01 absorbs floating-point rounding.
            Assert.True(link.Y >= -0.01f && link.Bottom <= 120.01f, $"the link \"{id}\" lies at {link}, outside the view");
            // The text is far taller than the view: only the link's lines are brought in, not the text's start or end.
            Assert.True(index == 0 || text.Y < -100, $"the view scrolled to the text's start for \"{id}\" ({text})");
        }
    }

    [Fact]
    public void A_canvas_drawn_above_the_topmost_window_takes_clicks_and_the_keyboard()
    {
        using var ui = new UiScene();
        var window = UiScene.Panel(ui.Root, "window", 0, 0, 450, 900);
        Accessible.Window(window);
        ui.AddButton(window, "behind", 10, 10);
        var overlay = ui.Scene.CreateRoot("overlay");
        // The higher sort order draws this canvas above the window, so the window must not confine
        // the focus here.
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var field = UiScene.Panel(overlay, "path", 10, 400, 300, 40).AddComponent<InputField>();
        ui.Layout();

        ui.Host.Click(field);
        // The extra step gives the focus check a chance to run; the field must still be focused
        // afterwards.
        ui.Host.Step();
        Assert.Same(field, Focused(ui));
        Assert.Contains(new FocusStop(field), EventSystem.For(ui.Runtime).FocusOrder());
    }
    [Fact]
    public void Each_link_of_a_text_is_a_stop_in_reading_order_that_Enter_and_Space_open()
    {
        using var ui = new UiScene();
        ui.AddButton(ui.Root, "before", 10, 10);
        var links = RecordingLinks.Add(ui.Root, "links", 100, 430, "Read <link=\"a\">the terms</link> and <link=\"b\">the note</link>.");
        var none = RecordingLinks.Add(ui.Root, "plain", 200, 430, "No link here, <b>only</b> words.");
        ui.AddButton(ui.Root, "after", 10, 300);
        ui.Layout();
        var es = EventSystem.For(ui.Runtime);

        // Names a stop by its control and, for a link, its index, so "links1" is the second link.
        string Stop() => es.FocusedStop is { } f ? $"{f.Control.Owner.Name}{(f.Link >= 0 ? f.Link : "")}" : "-";
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            ui.Host.Press(Key.Tab);
            seen.Add(Stop());
        }
        // "plain" never appears: bold markup is not a link, and a text without links offers no
        // stop.
        Assert.Equal(["before", "links0", "links1", "after", "before"], seen);
        // The loop ended on "before", so two steps back wrap to "after" and then reach the second
        // link.
        ui.Host.Press(Key.Tab, KeyModifiers.Shift);
        ui.Host.Press(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("links1", Stop());
        ui.Host.Press(Key.Enter);
        ui.Host.Press(Key.Tab, KeyModifiers.Shift);
        ui.Host.Press(Key.Space);
        // The second link was opened first, by Enter, and the first one afterwards, by Space.
        Assert.Equal(["b", "a"], links.Opened);
        Assert.Empty(none.Opened);

        // A link whose text changes away is no longer focused.
        links.LinkedText!.Content = "No links now.";
        ui.Host.Step();
        Assert.Null(es.FocusedControl);
    }

    [Fact]
    public void The_ring_goes_round_every_line_of_a_wrapped_link()
    {
        using var ui = new UiScene();
        // The width of 160 is there to make the link wrap; the check below guards that assumption,
        // since a link on one line would prove nothing.
        var links = RecordingLinks.Add(ui.Root, "links", 100, 160, "Read <link=\"a\">the whole privacy note</link> now.");
        ui.Layout();
        var lines = links.LinkedText!.Links[0].Rects;
        Assert.True(lines.Count > 1, "the link was meant to wrap");
        var renderer = new UiRenderer(ui.Runtime);

        ui.Host.Press(Key.Tab);
        var drawn = renderer.Build().Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        // Every line gets a full ring of its own, so a link wrapped over two lines yields eight
        // bands.
        Assert.Equal(4 * lines.Count, drawn.Count(c => c.Color == FocusRing.Band));
        // Each line's ring goes round that line's words, not round the text's whole box.
        var text = links.Owner.Rect.ComputedRect;
        foreach (var line in lines)
        {
            // Link rectangles are relative to the text's box, so its position is added before
            // converting to the screen coordinates used by draw commands.
            var around = FocusRing.Around(ui.Canvas.ToScreen(new RectF(text.X + line.X, text.Y + line.Y, line.Width, line.Height)), ui.Canvas.ScaleFactor);
            Assert.Contains(drawn, c => c.Color == Color.White && c.Rect.X == around.X && c.Rect.Y == around.Y && c.Rect.Width == around.Width);
        }
    }
}
