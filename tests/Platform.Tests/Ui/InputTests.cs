/*
 * Feeds pointer, key and text events to a scene and checks what buttons, input fields, toggles and
 * scroll views make of them. Events wait in Runtime.Input until a frame runs, so a test pushes or
 * uses a Host helper, lets a frame pass and then asserts; it pushes directly when several events
 * must fall in one frame. Tests of looks and clipping build a UiRenderer on the same runtime and
 * read its draw commands or its NeedsDraw flag. Each test has its own scene and disposes it, also
 * when the scene comes from Form. Expected positions are worked out on a canvas of 450 by 900
 * units.
 */
using System.Numerics;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Ui;

/// <summary>
/// xUnit doesn't run the tests of one collection in parallel with each other, so these take turns
/// with the other classes marked "runtime".
/// </summary>
[Collection("runtime")]
public sealed class InputTests
{
    /// <summary>
    /// The expected number counts clicks, not listener calls: 1 means that both listeners ran, in
    /// the order they were added.
    /// </summary>
    [Theory]
    [InlineData("usable", 1)]
    [InlineData("disabled", 0)]
    [InlineData("hidden", 0)]
    [InlineData("parent hidden", 0)]
    [InlineData("covered by a panel", 0)]
    [InlineData("covered by a panel that lets the pointer through", 1)]
    [InlineData("under its own label", 1)]
    public void A_click_reaches_only_a_shown_interactable_uncovered_button(string state, int expected)
    {
        using var ui = new UiScene();
        var window = UiScene.Panel(ui.Root, "window", 0, 0, 450, 900);
        var order = new List<string>();
        var b = ui.AddButton(window, "b", 100, 100, onClick: () => order.Add("first"));
        b.OnClick.AddListener(() => order.Add("second"));
        switch (state)
        {
            case "disabled":
                b.Interactable = false;
                break;
            case "hidden":
                b.Owner.SetActive(false);
                break;
            case "parent hidden":
                window.SetActive(false);
                break;
            case "covered by a panel":
                // Added to the root after the window, so it lies above the button, and its image
                // takes the pointer.
                UiScene.Panel(ui.Root, "popup", 0, 0, 450, 900);
                break;
            case "covered by a panel that lets the pointer through":
                UiScene.Panel(ui.Root, "overlay", 0, 0, 450, 900).GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "under its own label":
                // As large as the button, 100 by 40, and above it, so the click lands on the label
                // and has to find its way up to the button.
                var label = UiScene.Panel(b.Owner, "label", 0, 0, 100, 40);
                label.AddComponent<Text>().Content = "OK";
                break;
        }
        ui.Host.Click(b);
        Assert.Equal(expected == 1 ? ["first", "second"] : Array.Empty<string>(), order);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        using var ui = new UiScene();
        // Both buttons count into the same variable, so zero clears the two of them at once.
        var clicks = 0;
        var a = ui.AddButton(ui.Root, "a", 0, 0, onClick: () => clicks++);
        var b = ui.AddButton(ui.Root, "b", 200, 0, onClick: () => clicks++);
        var pa = ui.Host.ScreenCentre(a.Owner);
        var pb = ui.Host.ScreenCentre(b.Owner);
        ui.Runtime.Input.Push(new PointerButton(pa.X, pa.Y, Down: true));
        ui.Runtime.Input.Push(new PointerMoved(pb.X, pb.Y));
        ui.Runtime.Input.Push(new PointerButton(pb.X, pb.Y, Down: false));
        // One frame handles all three events, so the release has to be judged against the button
        // that was pressed and not only by where the pointer ends.
        ui.Host.Step();
        Assert.Equal(0, clicks);
    }

    // Presses and releases that all arrive within one frame, as a tap or a tool sends them: "a+"/"a-" press and
    // release over a, "b+"/"b-" over b, "out-" a release over empty space.
    [Theory]
    [InlineData("a+ a-", "a")]
    [InlineData("a+ a- a+ a-", "a a")]
    [InlineData("a+ a- b+ b-", "a b")]
    [InlineData("a-", "")]
    [InlineData("b+ b- a-", "b")]
    [InlineData("a+ out- a-", "")]
    [InlineData("a+ b- b+ b-", "b")]
    public void Every_press_and_release_pair_within_one_frame_is_one_click_where_it_happened(string script, string expected)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var a = ui.AddButton(ui.Root, "a", 0, 0, onClick: () => clicks.Add("a"));
        var b = ui.AddButton(ui.Root, "b", 200, 0, onClick: () => clicks.Add("b"));
        // Scripts are looked up by their first letter, so "out-" finds 'o'. Its point (300, 500)
        // lies far below both buttons, which end at a height of 40.
        var at = new Dictionary<char, Vector2> { ['a'] = ui.Host.ScreenCentre(a.Owner), ['b'] = ui.Host.ScreenCentre(b.Owner), ['o'] = new(300, 500) };
        foreach (var step in script.Split(' '))
        {
            var p = at[step[0]];
            ui.Runtime.Input.Push(new PointerMoved(p.X, p.Y));
            ui.Runtime.Input.Push(new PointerButton(p.X, p.Y, Down: step[^1] == '+'));
        }
        // A single frame for the whole script: reading only the pointer's final state would lose
        // the earlier pairs, such as the first click of "a+ a- a+ a-".
        ui.Host.Step();
        Assert.Equal(expected, string.Join(' ', clicks));
        Assert.False(a.Pressed || b.Pressed, "a control still looks pressed after its release");
    }

    [Fact]
    public void Clicks_hit_the_scaled_and_centred_canvas_and_pointer_position_is_read_in_the_handler()
    {
        using var ui = new UiScene(1350, 1800);
        // Stays null until the handler runs, so the comparison below also fails when no click
        // arrives.
        Vector2? seen = null;
        var b = ui.AddButton(ui.Root, "b", 10, 10, onClick: () => seen = Dating.Platform.Ui.Ui.PointerPosition(ui.Runtime));
        ui.Host.Click(b);
        // The scale is 2, since 1800 / 900 is less than 1350 / 450. The canvas is then 900 wide
        // and the remaining 450 is split into 225 on each side. The button's centre is at (60, 30)
        // on the canvas, which makes (345, 60) on the screen.
        Assert.Equal(new Vector2(225 + 2 * 60, 2 * 30), seen);
    }

    /// <summary>
    /// Two fields one below the other, the second for integers only. The scene is handed over
    /// undisposed, so the caller has to dispose it.
    /// </summary>
    private static (UiScene Ui, InputField Name, InputField Age) Form()
    {
        var ui = new UiScene();
        var name = UiScene.Panel(ui.Root, "name", 10, 10, 300, 40).AddComponent<InputField>();
        var age = UiScene.Panel(ui.Root, "age", 10, 60, 300, 40).AddComponent<InputField>();
        age.ContentType = ContentType.Integer;
        return (ui, name, age);
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_Tab_moves_the_focus()
    {
        var (ui, name, age) = Form();
        using var _ = ui;
        var changes = new List<string>();
        name.OnValueChanged.AddListener(changes.Add);

        ui.Host.Type(name, "Anna");
        Assert.True(name.IsFocused);
        Assert.Equal("Anna", name.Text);
        ui.Host.Press(Key.Backspace);
        ui.Host.Press(Key.Home);
        ui.Host.Press(Key.Delete);
        // The field already has the focus, so Type leaves the caret where Home put it and the x
        // goes in at the front.
        ui.Host.Type(name, "x");
        Assert.Equal("xnn", name.Text);
        ui.Host.Press(Key.End);
        ui.Host.Press(Key.Left);
        // From the end of "xnn" the caret went to 2, and with Shift it goes on to 1, which selects
        // the first n. The Y then takes its place.
        ui.Host.Press(Key.Left, KeyModifiers.Shift);
        ui.Runtime.Input.Push(new TextTyped("Y"));
        ui.Host.Step();
        Assert.Equal("xYn", name.Text);
        // Typing reports a change for each character, while replacing a selection is a single
        // change: "xnn" goes straight to "xYn".
        Assert.Equal(["A", "An", "Ann", "Anna", "Ann", "nn", "xnn", "xYn"], changes);

        ui.Host.Press(Key.Tab);
        Assert.True(age.IsFocused);
        Assert.False(name.IsFocused);
        ui.Host.Press(Key.Tab, KeyModifiers.Shift);
        Assert.True(name.IsFocused);
        // A point away from both fields, which end at a height of 100. Clicking on nothing takes
        // the focus away.
        ui.Host.ClickAt(new Vector2(440, 890));
        Assert.False(name.IsFocused);
    }

    [Theory]
    [InlineData("emoji with a skin tone and joiners", "hi 👩🏽‍💻", "hi ")]
    [InlineData("family of four", "👨‍👩‍👧‍👦", "")]
    [InlineData("flags", "🇯🇵🇧🇷", "🇯🇵")]
    [InlineData("emoji with a presentation selector", "ok ❤️", "ok ")]
    [InlineData("letter with combining marks", "Zoe\u0308\u0301", "Zo")]
    [InlineData("Hangul syllable of jamo", "a\u1100\u1161\u11A8", "a")]
    [InlineData("Thai letter with its vowel and tone marks", "กี่", "")]
    public void Backspace_Delete_and_the_arrows_take_a_whole_user_perceived_character(string what, string typed, string afterBackspace)
    {
        var (ui, name, _) = Form();
        using var __ = ui;
        ui.Host.Type(name, typed);
        ui.Host.Press(Key.Backspace);
        // Assert.True with a message, because the rows are hard to tell apart by their text alone.
        Assert.True(afterBackspace == name.Text, $"{what}: Backspace left \"{name.Text}\"");

        // Puts the deleted character back for the second half. End follows so that the test
        // doesn't depend on where setting the text leaves the caret.
        name.Text = typed;
        ui.Host.Press(Key.End);
        ui.Host.Press(Key.Left);
        // The caret counts UTF-16 units, as string lengths do. The two flags take 8 units, and
        // Left from the end must stop at 4, not at 6 or 7.
        Assert.True(afterBackspace.Length == name.CaretPosition, $"{what}: Left stopped at {name.CaretPosition}");
        ui.Host.Press(Key.Delete);
        Assert.Equal(afterBackspace, name.Text);
    }

    // "|" marks where Ctrl+Right stops after the start: the start of each word, mark of punctuation or emoji.
    [Theory]
    [InlineData("Latin with punctuation", "Hello|, |world|!")]
    [InlineData("apostrophe and decimal inside words", "don't |pay |3.50")]
    [InlineData("Arabic with digits", "مرحبا |بك |42")]
    [InlineData("Hebrew", "שלום |דוד")]
    [InlineData("Devanagari conjuncts and marks", "नमस्ते |दोस्त")]
    [InlineData("Thai, words found without spaces", "วัน|เสาร์|นี้|ว่าง|ไหม")]
    [InlineData("Chinese, words found without spaces", "你好|世界")]
    [InlineData("Hangul", "안녕하세요 |친구")]
    [InlineData("emoji with a skin tone and joiners", "hi |👩🏽‍💻 |ok")]
    public void Ctrl_with_the_arrows_Backspace_and_Delete_steps_by_words_of_any_script(string what, string marked)
    {
        var text = marked.Replace("|", "", StringComparison.Ordinal);
        var stops = new List<int>();
        // Turns the marks into offsets in the unmarked text by subtracting the marks already
        // passed. "Hello|, |world|!" has them at 5, 8 and 14, which gives the stops 5, 7 and 12.
        for (var i = marked.IndexOf('|', StringComparison.Ordinal); i >= 0; i = marked.IndexOf('|', i + 1))
        {
            stops.Add(i - stops.Count);
        }
        var (ui, name, _) = Form();
        using var __ = ui;
        name.Text = text;
        ui.Host.Click(name);
        // The click is there for the focus and may put the caret anywhere in the text, so Home
        // sets the starting point.
        ui.Host.Press(Key.Home);
        var rights = new List<int>();
        // One press more than there are stops; the last has to reach the end of the text. For
        // "Hello, world!" the list is 5, 7, 12, 13.
        foreach (var _ in stops.Append(text.Length))
        {
            ui.Host.Press(Key.Right, KeyModifiers.Control);
            rights.Add(name.CaretPosition);
        }
        Assert.True(rights.SequenceEqual(stops.Append(text.Length)), $"{what}: Ctrl+Right stopped at {string.Join(", ", rights)}");
        var lefts = new List<int>();
        // The same stops backwards from the end, and then the start of the text: 12, 7, 5, 0.
        foreach (var _ in stops.Append(0))
        {
            ui.Host.Press(Key.Left, KeyModifiers.Control);
            lefts.Add(name.CaretPosition);
        }
        Assert.True(lefts.SequenceEqual(stops.AsEnumerable().Reverse().Append(0)), $"{what}: Ctrl+Left stopped at {string.Join(", ", lefts)}");

        ui.Host.Press(Key.End);
        ui.Host.Press(Key.Backspace, KeyModifiers.Control);
        // Deleting by words uses the same stops. In the first row this leaves "Hello, world", and
        // Delete from the start then leaves ", world". The slices need at least one mark in every
        // row; with just one the last result is empty.
        Assert.Equal(text[..stops[^1]], name.Text);
        ui.Host.Press(Key.Home);
        ui.Host.Press(Key.Delete, KeyModifiers.Control);
        Assert.Equal(text[stops[0]..stops[^1]], name.Text);
    }

    [Fact]
    public void The_arrows_move_through_mixed_direction_text_as_it_is_shown_and_committed_or_pasted_text_goes_in_whole()
    {
        var (ui, name, age) = Form();
        using var _ = ui;
        ui.Host.Type(name, "abc אבג");
        ui.Host.Press(Key.Home);
        var rights = new List<int>();
        var xs = new List<float>();
        // Eight presses for seven characters, so that the last one shows the caret staying at the
        // right edge.
        for (var i = 0; i < 8; i++)
        {
            ui.Host.Press(Key.Right);
            rights.Add(name.CaretPosition);
            xs.Add(name.TextLayoutFor(name.Inner()).CaretRect(name.CaretPosition).X);
        }
        // The Hebrew word reads right to left: after the space the caret enters it at its last letter.
        Assert.Equal([1, 2, 3, 7, 6, 5, 4, 4], rights);
        // Sorting must change nothing: the caret moves only to the right on the screen even while
        // its position in the text counts down from 7 to 4. Equal neighbours are allowed, as the
        // last press doesn't move it.
        Assert.Equal(xs.OrderBy(x => x), xs);
        ui.Host.Press(Key.Left);
        Assert.Equal(5, name.CaretPosition);
        // The caret goes from 5 to 6 in the text while it moves left on the screen, so the
        // selection is the one letter between them.
        ui.Host.Press(Key.Left, KeyModifiers.Shift);
        Assert.Equal("ב", name.SelectedText);

        // What an input method commits comes as one text, in any script, and goes in whole at the caret.
        ui.Host.Press(Key.End);
        ui.Runtime.Input.Push(new TextTyped(" 안녕하세요 مرحبا 👩🏽‍💻"));
        ui.Host.Step();
        Assert.Equal("abc אבג 안녕하세요 مرحبا 👩🏽‍💻", name.Text);

        age.ContentType = ContentType.Standard;
        // The emoji is 7 units long and starts at 2, so a limit of 4 falls inside it. It has to be
        // left out as a whole, and the c after it doesn't move up into the free room.
        age.CharacterLimit = 4;
        ui.Runtime.Services.Clipboard.SetText("ab👩🏽‍💻c");
        ui.Host.Type(age, "");
        ui.Host.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("ab", age.Text);
    }

    /// <summary>
    /// Characters that don't fit are dropped one by one and the rest is kept. A minus counts only
    /// as the first character, so "1-2" becomes 12 and the second minus of "--5" is lost.
    /// </summary>
    [Theory]
    [InlineData("42", "42")]
    [InlineData("-12a3", "-123")]
    [InlineData("1-2", "12")]
    [InlineData("--5", "-5")]
    [InlineData("x", "")]
    public void An_integer_field_keeps_digits_and_one_leading_minus(string typed, string expected)
    {
        var (ui, _, age) = Form();
        using var __ = ui;
        ui.Host.Type(age, typed);
        Assert.Equal(expected, age.Text);
    }

    [Fact]
    public void Paste_select_all_copy_limit_and_submit()
    {
        var (ui, name, age) = Form();
        using var _ = ui;
        ui.Runtime.Services.Clipboard.SetText("line one\nline two");
        // Typing nothing only gives the field the focus, which the paste needs.
        ui.Host.Type(name, "");
        ui.Host.Press(Key.V, KeyModifiers.Control);
        // A single-line field drops the line break and puts no space in its place.
        Assert.Equal("line oneline two", name.Text);

        ui.Host.Press(Key.A, KeyModifiers.Control);
        ui.Host.Press(Key.C, KeyModifiers.Control);
        Assert.Equal("line oneline two", ui.Runtime.Services.Clipboard.GetText());
        // Everything is still selected after the copy, so the typed text replaces it and isn't
        // added to it.
        ui.Host.Type(name, "Zoë");
        Assert.Equal("Zoë", name.Text);

        var submitted = new List<string>();
        name.OnSubmit.AddListener(submitted.Add);
        ui.Host.Press(Key.Enter);
        Assert.Equal(["Zoë"], submitted);

        age.CharacterLimit = 3;
        ui.Runtime.Services.Clipboard.SetText("12345");
        ui.Host.Type(age, "");
        ui.Host.Press(Key.V, KeyModifiers.Control);
        // The limit cuts a paste that is too long and doesn't refuse it: the first three digits go
        // in.
        Assert.Equal("123", age.Text);
    }

    [Fact]
    public void A_multi_line_field_breaks_lines_on_Enter_moves_between_lines_and_submits_on_Ctrl_Enter()
    {
        var (ui, name, age) = Form();
        using var __ = ui;
        // The field grows to cover heights 10 to 130, and the second one, at 60 to 100, would lie
        // over it and take its clicks.
        age.Owner.SetActive(false);
        name.MultiLine = true;
        name.Owner.Rect.SizeDelta = new Vector2(300, 120);
        var submitted = new List<string>();
        name.OnSubmit.AddListener(submitted.Add);
        ui.Host.Type(name, "first\nsecond");
        Assert.Equal("first\nsecond", name.Text);
        // The caret is at the end of "second", so Up brings it to the first line. Home and End
        // then stay within that line: 0 and 5, not the text's end at 12.
        ui.Host.Press(Key.Up);
        ui.Host.Press(Key.Home);
        Assert.Equal(0, name.CaretPosition);
        ui.Host.Press(Key.End);
        Assert.Equal(5, name.CaretPosition);
        // The line break typed above must not have counted as a submit.
        Assert.Empty(submitted);
        ui.Host.Press(Key.Enter, KeyModifiers.Control);
        Assert.Equal(["first\nsecond"], submitted);

        // A click at the left edge of the text puts the caret before the first character; a drag selects.
        var lineStart = ui.Canvas.CanvasToScreen(new Vector2(name.Rect.ComputedRect.X + 11, name.Rect.ComputedRect.Y + 14));
        ui.Host.ClickAt(lineStart);
        Assert.Equal(0, name.CaretPosition);
        // Goes 400 to the right, past the edge of a field 300 wide. The selection ends with the
        // line and leaves out the line break.
        ui.Host.Drag(lineStart, lineStart + new Vector2(400, 0));
        Assert.Equal("first", name.SelectedText);
    }

    [Fact]
    public void A_multi_line_field_scrolls_with_its_caret_by_keys_and_by_the_wheel()
    {
        var (ui, about, age) = Form();
        using var __ = ui;
        age.Owner.SetActive(false);
        about.MultiLine = true;
        about.Owner.Rect.SizeDelta = new Vector2(300, 110);
        ui.Host.Type(about, string.Join('\n', Enumerable.Range(1, 12).Select(i => $"line {i}")));
        ui.Host.Step();

        // The caret's line is in view at the end, at the start, and one page down.
        void CaretInView(string when)
        {
            // The caret's rectangle is measured from the top of the whole text, so the scroll
            // offset is taken off before comparing with the visible height. The 0.01 leaves room
            // for float rounding.
            var c = about.TextLayoutFor(about.Inner()).CaretRect(about.CaretPosition);
            Assert.True(c.Y - about.ScrollY >= -0.01f && c.Y + c.Height - about.ScrollY <= about.Inner().Height + 0.01f, $"caret out of view {when}");
        }
        // Shows that the twelve lines don't fit into the field; without that the checks of
        // scrolling below would prove nothing.
        Assert.True(about.ScrollY > 0);
        CaretInView("after typing");
        ui.Host.Press(Key.Home, KeyModifiers.Control);
        Assert.Equal(0, about.ScrollY);
        ui.Host.Press(Key.PageDown);
        // The first two lines take 14 characters with their breaks, so the caret has to be beyond
        // the start of the third line.
        Assert.True(about.CaretPosition > "line 1\nline 2\n".Length);
        CaretInView("after Page Down");

        // The wheel moves the view and leaves the caret; at the last line it lets the wheel go on.
        var caret = about.CaretPosition;
        var before = about.ScrollY;
        ui.Host.Scroll(about.Owner, -1);
        Assert.True(about.ScrollY > before);
        Assert.Equal(caret, about.CaretPosition);
        // More notches than the text needs, so the view is at its end whatever one notch moves.
        for (var i = 0; i < 20; i++)
        {
            ui.Host.Scroll(about.Owner, -1);
        }
        // False tells the caller that the field didn't use the wheel. Turning it the other way is
        // possible from here, so that returns true.
        Assert.False(about.ScrollByWheel(-1));
        Assert.True(about.ScrollByWheel(1));
    }

    [Fact]
    public void Keys_not_taken_by_a_focused_field_reach_key_handlers_topmost_first()
    {
        var (ui, name, _) = Form();
        using var __ = ui;
        var lower = UiScene.Panel(ui.Root, "lower", 0, 0, 10, 10).AddComponent<KeyProbe>();
        var upper = UiScene.Panel(ui.Root, "upper", 0, 0, 10, 10).AddComponent<KeyProbe>();
        // The upper probe was added later and is asked first. Since it takes the key, the lower
        // one hears nothing.
        upper.Take = true;
        ui.Host.Press(Key.Escape);
        Assert.Equal([Key.Escape], upper.Keys);
        Assert.Empty(lower.Keys);

        ui.Host.Type(name, "q");
        // The focused field keeps Q to itself but lets Escape through, so the upper probe gets a
        // second Escape and no Q.
        ui.Host.Press(Key.Q);
        ui.Host.Press(Key.Escape);
        Assert.Equal([Key.Escape, Key.Escape], upper.Keys);
    }

    [Fact]
    public void A_hidden_disabled_field_takes_no_focus_and_the_caret_blinks_without_redrawing_each_frame()
    {
        var (ui, name, age) = Form();
        using var _ = ui;
        age.Interactable = false;
        // Type can't give a disabled field the focus, so the text has nowhere to go and the field
        // stays empty.
        ui.Host.Type(age, "1");
        Assert.False(age.IsFocused);
        Assert.Equal("", age.Text);

        ui.Host.Type(name, "a");
        var renderer = new UiRenderer(ui.Runtime);
        // The first picture is built before counting. Otherwise the first frame would count as a
        // redraw that has nothing to do with the caret.
        renderer.Build();
        var redraws = 0;
        for (var i = 0; i < 120; i++)
        {
            ui.Host.Step();
            if (renderer.NeedsDraw)
            {
                redraws++;
                // Building clears NeedsDraw. Without it the flag would stay set and all the frames
                // after the first blink would be counted.
                renderer.Build();
            }
        }
        // Two seconds at 60 frames: the caret turns on and off about every half second.
        Assert.InRange(redraws, 3, 5);
    }

    [Fact]
    public void Toggles_in_a_group_allow_one_on_and_keep_it_unless_switching_off_is_allowed()
    {
        using var ui = new UiScene();
        var groupObj = ui.Root.AddChild("group");
        var group = groupObj.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiScene.Panel(groupObj, $"t{i}", 10, 10 + i * 50, 100, 40).AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        var heard = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one i for all its rounds. Without this copy the listeners would all
            // report 3.
            var n = i;
            toggles[i].OnValueChanged.AddListener(v => heard.Add($"{n}:{v}"));
        }

        Assert.False(group.AnyTogglesOn());
        ui.Host.Click(toggles[2]);
        ui.Host.Click(toggles[0]);
        Assert.Equal([toggles[0]], group.ActiveToggles());
        // The toggle turned off hears it before the one turned on.
        Assert.Equal(["2:True", "2:False", "0:True"], heard);

        // Two ways of turning off the only toggle that is on, by click and by code. Both are
        // refused while the group doesn't allow an empty choice.
        ui.Host.Click(toggles[0]);
        toggles[0].IsOn = false;
        Assert.True(toggles[0].IsOn);

        group.AllowSwitchOff = true;
        ui.Host.Click(toggles[0]);
        Assert.False(group.AnyTogglesOn());

        // AllowSwitchOff permits none on, but still not two: setting the third by code turns off
        // the second.
        toggles[1].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal([toggles[2]], group.ActiveToggles());
    }

    [Fact]
    public void A_scroll_view_clips_its_content_scrolls_by_wheel_and_drag_and_hides_clipped_items_from_the_pointer()
    {
        using var ui = new UiScene();
        var view = UiScene.Panel(ui.Root, "view", 0, 100, 300, 200);
        var sv = view.AddComponent<ScrollView>();
        var content = sv.AddContent("content");
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var clicked = new List<int>();
        var items = Enumerable.Range(0, 20).Select(i => ui.AddButton(content, $"item{i}", 0, 0, 300, 50, () => clicked.Add(i))).ToArray();
        // Item positions come from the vertical group, so a layout has to run before the renderer
        // reads them.
        ui.Layout();

        var commands = new UiRenderer(ui.Runtime).Build().Commands;
        var clip = commands.FindIndex(c => c.Kind == DrawKind.PushClip && c.Rect == new RectF(0, 100, 300, 200));
        Assert.True(clip >= 0);
        // The viewport and the four items that meet it, and nothing of the sixteen below.
        Assert.Equal(5, commands.Count(c => c.Kind == DrawKind.Rect));

        // Item 5 starts 250 down the content, at 350 on the screen, while the view ends at 300. A
        // click at its centre must not reach it.
        ui.Host.Click(items[5]);
        Assert.Empty(clicked);

        ui.Host.Scroll(view, -2);
        // Two notches move the content by 80, so one notch is 40 units.
        Assert.Equal(80, sv.Offset.Y);
        ui.Host.Drag(new Vector2(150, 280), new Vector2(150, 180));
        Assert.Equal(180, sv.Offset.Y);
        // The drag starts and ends over item 5, 260 down the content both times, because the
        // content moves along with the pointer. Without the rule that a drag isn't a click, the
        // item would have been clicked here.
        Assert.Empty(clicked);
        // With an offset of 180 the item lies at 170 to 220 on the screen, inside the view, and
        // can be clicked.
        ui.Host.Click(items[5]);
        Assert.Equal([5], clicked);

        sv.ScrollToEnd();
        ui.Host.Step();
        // Twenty items of 50 make 1000, less the view's height of 200. Turning the wheel further
        // must not go past that.
        Assert.Equal(800, sv.Offset.Y);
        Assert.Equal(1, sv.NormalizedPosition);
        ui.Host.Scroll(view, -5);
        Assert.Equal(800, sv.Offset.Y);
    }

    [Fact]
    public void The_wheel_over_a_sideways_strip_scrolls_the_page_around_it_or_else_the_strip()
    {
        using var ui = new UiScene();
        static (ScrollView View, ScreenObject Content) Scroller(ScreenObject parent, string name, float x, float y, float w, float h, bool vertical)
        {
            var view = UiScene.Panel(parent, name, x, y, w, h);
            var sv = view.AddComponent<ScrollView>();
            sv.Vertical = vertical;
            sv.Horizontal = !vertical;
            var content = view.AddChild(name + "-content");
            // Three times the view's size in the direction it scrolls and equal to it in the
            // other, so there is room to scroll one way only.
            content.Rect.Place(0, 0, vertical ? w : 3 * w, vertical ? 3 * h : h);
            sv.Content = content.Rect;
            return (sv, content);
        }
        var (page, pageContent) = Scroller(ui.Root, "page", 0, 0, 450, 400, vertical: true);
        var (inner, _) = Scroller(pageContent, "inner", 0, 50, 450, 100, vertical: false);
        var (alone, _) = Scroller(ui.Root, "alone", 0, 500, 450, 100, vertical: false);
        ui.Layout();

        ui.Host.Scroll(inner.Owner, -1);
        // The strip lies inside the page and can't scroll up or down, so the notch passes it by
        // and moves the page by 40.
        Assert.Equal((0f, 40f, 0f), (inner.Offset.X, page.Offset.Y, page.Offset.X));
        ui.Host.Scroll(alone.Owner, -1);
        // No page surrounds this strip, so the same notch moves it sideways.
        Assert.Equal(40, alone.Offset.X);
    }

    [Fact]
    public void A_masked_frame_clips_an_enveloping_photo_for_drawing_and_for_the_pointer()
    {
        using var ui = new UiScene();
        var frame = UiScene.Panel(ui.Root, "frame", 100, 100, 200, 200);
        frame.AddComponent<RectMask>();
        var photo = UiScene.Panel(frame, "photo", 0, 0, 10, 10);
        // Anchors the photo at the middle of the frame, so that it sticks out equally on both
        // sides once it is enlarged.
        photo.Rect.Place(0.5f, 0.5f, 10, 10);
        var fit = photo.AddComponent<RatioFitter>();
        fit.Mode = RatioFitMode.EnvelopeParent;
        fit.Ratio = 2;
        var clicks = 0;
        photo.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Layout();
        // To cover 200 by 200 at a ratio of 2 the photo needs 400 by 200. Centred on x = 200 it
        // runs from 0 to 400, which is 100 beyond the frame on each side.
        Assert.Equal(new RectF(0, 100, 400, 200), photo.Rect.ComputedRect);

        var commands = new UiRenderer(ui.Runtime).Build().Commands;
        var push = commands.FindIndex(c => c.Kind == DrawKind.PushClip && c.Rect == new RectF(100, 100, 200, 200));
        // The photo comes right after the clip and with its full rectangle: the cutting is left to
        // the clip, and the rectangle isn't made smaller.
        Assert.True(push >= 0 && commands[push + 1].Rect == new RectF(0, 100, 400, 200));

        // Inside the photo but left of the frame, which starts at 100. The second click, at 150,
        // is inside both.
        ui.Host.ClickAt(new Vector2(50, 200));
        Assert.Equal(0, clicks);
        ui.Host.ClickAt(new Vector2(150, 200));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_shows_its_hover_and_disabled_looks_and_marks_a_redraw_only_when_the_look_changes()
    {
        using var ui = new UiScene();
        var b = ui.AddButton(ui.Root, "b", 0, 0);
        b.HoverColor = new Color(1, 0, 0);
        b.DisabledColor = new Color(0, 0, 1, 0.5f);
        var renderer = new UiRenderer(ui.Runtime);
        // Single fails unless exactly one rectangle is drawn, so only one control may be visible
        // at a time. Building also clears NeedsDraw, which the check after the small move relies
        // on.
        Color Drawn() => renderer.Build().Commands.Single(c => c.Kind == DrawKind.Rect).Color;

        Assert.Equal(Color.White, Drawn());
        ui.Host.MovePointer(ui.Host.ScreenCentre(b.Owner));
        Assert.Equal(new Color(1, 0, 0), Drawn());
        // Still over the button, so its look stays the same and the move alone must not ask for a
        // redraw.
        ui.Host.MovePointer(ui.Host.ScreenCentre(b.Owner) + new Vector2(3, 3));
        Assert.False(renderer.NeedsDraw);
        b.Interactable = false;
        // The pointer is still over the button, so the disabled look has to win over the hover
        // look.
        Assert.Equal(new Color(0, 0, 1, 0.5f), Drawn());

        // A control added to a shown object before its image still tints it.
        b.Owner.SetActive(false);
        var late = ui.Root.AddChild("late");
        late.Rect.Place(0, 0, 50, 50);
        late.AddComponent<Button>().Interactable = false;
        late.AddComponent<Image>();
        // This button was given no DisabledColor, so this is the colour a control starts with.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), Drawn());
    }

    [Fact]
    public void Copies_of_an_item_template_get_their_own_controls_looks_and_group_membership()
    {
        using var ui = new UiScene();
        var group = ui.Root.AddComponent<ToggleGroup>();
        var list = UiScene.Panel(ui.Root, "list", 0, 0, 450, 900);
        list.AddComponent<VerticalLayoutGroup>();
        var template = UiScene.Panel(ui.Root, "template", 0, 0, 450, 60);
        var toggle = template.AddComponent<Toggle>();
        toggle.Group = group;
        var label = template.AddChild("label").AddComponent<Text>();
        label.Content = "template";
        template.SetActive(false);

        var copies = Enumerable.Range(0, 3).Select(i =>
        {
            var copy = ScreenObject.Copy(template, list);
            // The template is hidden, so the copies are switched on one by one while the template
            // stays out of sight.
            copy.SetActive(true);
            copy.GetComponentInChildren<Text>()!.Content = $"item {i}";
            return copy.GetComponent<Toggle>()!;
        }).ToArray();
        ui.Host.Click(copies[1]);

        // The group lies outside the copied subtree, so the copies must keep pointing to the same
        // group instead of getting one of their own.
        Assert.Equal([copies[1]], group.ActiveToggles());
        Assert.Equal("template", label.Content);
        // The copies are 60 high, so the third one starts at 120 in the list.
        Assert.Equal(120, copies[2].Rect.ComputedRect.Y);
        // References inside the template must lead to the copy's own parts: the image is tinted by
        // the toggle beside it and not by the template's.
        Assert.Same(copies[1], copies[1].TargetGraphic!.tintSource);
    }

    [Fact]
    public void The_renderer_redraws_only_after_a_change()
    {
        using var ui = new UiScene();
        var panel = UiScene.Panel(ui.Root, "p", 0, 0, 100, 100);
        var renderer = new UiRenderer(ui.Runtime);
        ui.Host.Step();
        renderer.Build();
        // Three frames in which nothing changes. The frame before the first build let the layout
        // settle, so nothing is left over to mark a redraw.
        ui.Host.Step(3);
        Assert.False(renderer.NeedsDraw);

        panel.GetComponent<Image>()!.Color = new Color(1, 0, 0);
        // A colour marks the redraw at once, without a frame. The move below is checked only after
        // a frame, in which the layout works out the new rectangle.
        Assert.True(renderer.NeedsDraw);
        renderer.Build();

        panel.Rect.AnchoredPosition += new Vector2(5, 0);
        ui.Host.Step();
        Assert.True(renderer.NeedsDraw);
        renderer.Build();

        ui.Runtime.Screen = new ScreenInfo(900, 1800, 2);
        Assert.True(renderer.NeedsDraw);
        var rect = renderer.Build().Commands.Single(c => c.Kind == DrawKind.Rect).Rect;
        // Twice the canvas size in both directions gives a scale of 2: the panel at 5, 100 wide,
        // is drawn at 10 and 200 wide.
        Assert.Equal(new RectF(10, 0, 200, 200), rect);
    }

    /// <summary>
    /// Records the keys that reach it and answers with Take. A true answer stops the key from going
    /// on to the handlers below; the key is recorded either way.
    /// </summary>
    private sealed class KeyProbe : Component, IKeyHandler
    {
        public List<Key> Keys { get; } = [];

        public bool Take { get; set; }

        public bool OnKey(KeyPressed e)
        {
            Keys.Add(e.Key);
            return Take;
        }
    }
}
