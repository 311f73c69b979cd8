/*
 * Builds small scenes, takes their accessibility tree and compares its nodes with the controls
 * they came from. A test lays the scene out before taking the tree, because extents and character
 * positions depend on the layout. Some tests then act through the nodes and look at the live
 * controls, which shows that a node leads back to its control. After a change the tree is taken
 * again, and the new nodes are checked for the new text, caret, focus or scroll position.
 */
using Dating.Platform.Accessibility;
using Dating.Platform.Testing;
using Dating.Platform.Tests.Ui;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Accessibility;

/// <summary>The accessibility tree taken from a scene: roles, names, states, extents, actions and text.</summary>
public class AccessibilityTreeTests
{
    private static AccessibleNode Take(UiScene ui) => AccessibilityTree.Take(ui.Runtime, "app", "Window");

    /// <summary>
    /// Callers give the position before the size, while Place takes the size before the position.
    /// The default of 200 by 30 matters where a test compares boxes or wraps text.
    /// </summary>
    private static Text Label(ScreenObject parent, string name, string content, float x, float y, float w = 200, float h = 30)
    {
        var o = parent.AddChild(name);
        o.Rect.Place(0, 0, w, h, x, y);
        var t = o.AddComponent<Text>();
        t.Content = content;
        return t;
    }

    /// <summary>
    /// One form covers the ways a node gets its name: from a caption inside the control (Next,
    /// Male), from an explicit name (Like, the photo), from a placeholder (the entry) and from the
    /// title label (the dialog, which is given no name of its own).
    /// </summary>
    [Fact]
    public void Controls_get_their_role_name_states_and_actions()
    {
        using var ui = new UiScene();
        var window = UiScene.Panel(ui.Root, "form", 0, 0, 450, 900);
        Accessible.Window(window);
        Label(window, "title", "Create your profile", 10, 10);
        var next = ui.AddButton(window, "next", 10, 500);
        Label(next.Owner, "label", "Next", 0, 0);
        // Switched off before the tree is taken, so the node must lose both Enabled and Focusable.
        next.Interactable = false;
        var like = ui.AddButton(window, "like", 200, 500);
        Accessible.Named(like.Owner, "Like").Description = "Key: L";
        var field = UiScene.Panel(window, "name", 10, 100, 300, 40).AddComponent<InputField>();
        field.Placeholder = "Your first name";
        var box = UiScene.Panel(window, "genders", 10, 200, 400, 40);
        var group = box.AddComponent<ToggleGroup>();
        var male = UiScene.Panel(box, "male", 0, 0, 100, 40).AddComponent<Toggle>();
        // Membership of a group is what makes this toggle a radio button; the toggle without a
        // group in the next test is found as a toggle button.
        male.Group = group;
        Label(male.Owner, "caption", "Male", 0, 0);
        male.IsOn = true;
        var photo = UiScene.Panel(window, "photo", 10, 300, 100, 100);
        Accessible.Named(photo, "Photo 2 of 3 of Amélie", AccessibleRole.Image);
        ui.Layout();
        // One Tab lands on the field, which was added after both buttons but is placed above them.
        // The Focused check on the entry depends on this key press.
        ui.Host.Press(Key.Tab);

        var root = Take(ui);
        Assert.Equal(AccessibleRole.Application, root.Role);
        // The expected nesting is application, one frame, then the dialog as the frame's single
        // child.
        var frame = Assert.Single(root.Children);
        var dialog = Assert.Single(frame.Children);
        Assert.Equal((AccessibleRole.Dialog, "Create your profile"), (dialog.Role, dialog.Name));
        Assert.True(dialog.Has(AccessibleStates.Modal | AccessibleStates.Showing));

        var nextNode = dialog.Find(AccessibleRole.PushButton, "Next")!;
        Assert.False(nextNode.Has(AccessibleStates.Enabled));
        Assert.False(nextNode.Has(AccessibleStates.Focusable));
        // The caption has been taken up into the button's name, so it must not appear a second
        // time as a child.
        Assert.Empty(nextNode.Children);
        var likeNode = dialog.Find(AccessibleRole.PushButton, "Like")!;
        Assert.Equal("Key: L", likeNode.Description);
        Assert.Equal(["click"], likeNode.Actions);
        Assert.True(likeNode.Has(AccessibleStates.Enabled | AccessibleStates.Sensitive | AccessibleStates.Focusable | AccessibleStates.Visible));
        // The form starts at (0, 0), so the button's own position is also its position in the
        // window; 100 by 40 is the size AddButton gives when told none.
        Assert.Equal(new RectF(200, 500, 100, 40), likeNode.Extents);

        var entry = dialog.Find(AccessibleRole.Entry, "Your first name")!;
        Assert.True(entry.Has(AccessibleStates.Editable | AccessibleStates.SingleLine | AccessibleStates.Focused));
        var radio = dialog.Find(AccessibleRole.RadioButton, "Male")!;
        Assert.True(radio.Has(AccessibleStates.Checkable | AccessibleStates.Checked));
        Assert.Equal(["toggle"], radio.Actions);
        Assert.NotNull(dialog.Find(AccessibleRole.Image, "Photo 2 of 3 of Amélie"));
        Assert.NotNull(dialog.Find(AccessibleRole.Label, "Create your profile"));
        // The captions inside controls are not labels of their own.
        Assert.Null(dialog.Find(AccessibleRole.Label, "Male"));
    }

    /// <summary>
    /// Nodes are used here as an assistive program would use them: by action index, by character
    /// offset and by asking for focus. Each call returns whether it was carried out, and the live
    /// control shows the effect.
    /// </summary>
    [Fact]
    public void Actions_and_text_edits_reach_the_live_controls()
    {
        using var ui = new UiScene();
        var clicks = 0;
        ui.AddButton(ui.Root, "go", 10, 10, onClick: () => clicks++);
        var field = UiScene.Panel(ui.Root, "field", 10, 100, 300, 40).AddComponent<InputField>();
        field.Placeholder = "Name";
        var toggle = UiScene.Panel(ui.Root, "toggle", 10, 200, 100, 40).AddComponent<Toggle>();
        ui.Layout();
        var root = Take(ui);
        var frame = root.Children[0];

        Assert.True(frame.Children.Single(n => n.Role == AccessibleRole.PushButton).DoAction(0));
        Assert.Equal(1, clicks);
        // Index 0 is the button's only action, so 1 is out of range and must be refused with
        // false, not with an exception.
        Assert.False(frame.Children.Single(n => n.Role == AccessibleRole.PushButton).DoAction(1));
        Assert.True(frame.Find(AccessibleRole.ToggleButton, "")!.DoAction(0));
        Assert.True(toggle.IsOn);

        var entry = frame.Find(AccessibleRole.Entry, "Name")!;
        // The edits run in sequence on the same field: "Amélie", then "¡Amélie" after the insert
        // at 0. The insert at 99 lies past the end and is refused without changing the text, and
        // deleting from 1 up to 2 removes the "A", which leaves "¡mélie".
        Assert.True(entry.SetText("Amélie"));
        Assert.True(entry.InsertText(0, "¡"));
        Assert.False(entry.InsertText(99, "x"));
        Assert.True(entry.DeleteText(1, 2));
        Assert.Equal("¡mélie", field.Text);
        Assert.True(entry.GrabFocus());
        Assert.True(field.IsFocused);
        // A fresh tree is needed to read the caret, which stands at 1, where the deletion took
        // place.
        var again = Take(ui).Find(AccessibleRole.Entry, "Name")!;
        Assert.Equal(("¡mélie", 1), (again.Text, again.Caret));
        Assert.True(again.Has(AccessibleStates.Focused));
    }

    [Fact]
    public void A_control_scrolled_out_of_its_view_is_visible_but_not_showing_and_a_long_list_is_told_near_its_view()
    {
        using var ui = new UiScene();
        // The view is 200 high over content 5000 high. With three viewports, 600, allowed beyond
        // the view, the list is told down to 800: "Below" at 700 is in, "Far" at 4000 is not.
        var (scroll, content) = UiScene.VerticalView(ui.Root, 450, 200, 5000);
        Accessible.Named(ui.AddButton(content, "near", 10, 10).Owner, "Near");
        Accessible.Named(ui.AddButton(content, "below", 10, 700).Owner, "Below");
        Accessible.Named(ui.AddButton(content, "far", 10, 4000).Owner, "Far");
        ui.Layout();

        var pane = Take(ui).Children[0].Children.Single();
        Assert.Equal(AccessibleRole.ScrollPane, pane.Role);
        Assert.True(pane.Find(AccessibleRole.PushButton, "Near")!.Has(AccessibleStates.Showing));
        var below = pane.Find(AccessibleRole.PushButton, "Below")!;
        Assert.True(below.Has(AccessibleStates.Visible));
        Assert.False(below.Has(AccessibleStates.Showing));
        // Three viewports beyond the view the list is left out, and comes in as it is scrolled near.
        Assert.Null(pane.Find(AccessibleRole.PushButton, "Far"));
        // The view now covers 3500 to 3700 and the list is told down to 4300, which brings in
        // "Far" at 4000.
        scroll.ScrollBy(new System.Numerics.Vector2(0, 3500));
        ui.Layout();
        Assert.NotNull(Take(ui).Find(AccessibleRole.PushButton, "Far"));
    }

    [Fact]
    public void Each_link_of_a_text_is_a_link_child_that_opens_and_takes_the_focus()
    {
        using var ui = new UiScene();
        // The handler records the address of each link opened, so the test can tell which link an
        // action reached.
        var links = RecordingLinks.Add(ui.Root, "links", 100, 430, "Read <link=\"a\">the terms</link> and <link=\"b\">the note</link>.");
        // Tags without a handler make no links anyone could use.
        var inert = Label(ui.Root, "inert", "See <link=\"c\">this</link>.", 10, 300);
        // With rich text on, the tags are left out of the label's name, so it is found below as
        // plain "See this."
        inert.RichText = true;
        ui.Layout();

        var frame = Take(ui).Children[0];
        var text = frame.Find(AccessibleRole.Label, "Read the terms and the note.")!;
        Assert.Equal([("the terms", "a"), ("the note", "b")], text.Children.Select(c => (c.Name, c.Uri)));
        Assert.Empty(frame.Find(AccessibleRole.Label, "See this.")!.Children);
        var (terms, note) = (text.Children[0], text.Children[1]);
        Assert.Equal(AccessibleRole.Link, terms.Role);
        Assert.Equal(["jump"], terms.Actions);
        Assert.True(terms.Has(AccessibleStates.Focusable | AccessibleStates.Showing | AccessibleStates.Enabled));
        // Counted in the text as shown, without tags, and with the end excluded: "Read " takes 5
        // characters and "the terms" 9, so the range runs from 5 to 14.
        Assert.Equal((5, 14), terms.TextRange);
        // Each link's box is that of its own words, inside the text's.
        Assert.True(terms.Extents.Right <= note.Extents.X && terms.Extents.X > text.Extents.X && note.Extents.Right < text.Extents.Right,
            $"the links lie at {terms.Extents} and {note.Extents} in {text.Extents}");

        // The second link is used on purpose: an action that ignored which child it was called on
        // would open "a".
        Assert.True(note.DoAction(0));
        Assert.Equal(["b"], links.Opened);
        Assert.True(note.GrabFocus());
        var again = Take(ui).Find(AccessibleRole.Label, "Read the terms and the note.")!;
        // Focus belongs to one link and not to the whole text, so the first must stay unfocused.
        Assert.Equal([false, true], again.Children.Select(c => c.Has(AccessibleStates.Focused)));
    }

    [Fact]
    public void An_inputs_characters_are_found_where_they_are_drawn_as_it_scrolls()
    {
        using var ui = new UiScene();
        var field = UiScene.Panel(ui.Root, "field", 10, 100, 200, 40).AddComponent<InputField>();
        field.Text = "abc";
        ui.Layout();
        var g = Take(ui).Find(AccessibleRole.Entry, "")!.Geometry!;

        var (a, b) = (g.Range(0, 1), g.Range(1, 2));
        // The field spans 10 to 210 across and 100 to 140 down. Half a unit of overlap between
        // neighbours is allowed for rounding.
        Assert.True(a.Width > 0 && a.Right <= b.X + 0.5f && a.X >= 10 && b.Bottom <= 140, $"a at {a}, b at {b}");
        Assert.Equal(a.X, g.Range(0, 3).X);
        Assert.Equal(1, g.IndexAt(new System.Numerics.Vector2(b.X + b.Width / 2, b.Y + b.Height / 2)));
        // Past the last character, and outside the field, no character is there.
        Assert.Equal(-1, g.IndexAt(new System.Numerics.Vector2(190, b.Y + b.Height / 2)));
        // A point straight below "b" but outside the field, whose lower edge is at 140.
        Assert.Equal(-1, g.IndexAt(new System.Numerics.Vector2(b.X, 300)));

        // A long text scrolled to its end: its first characters lie left of the field, its last ones inside.
        field.Text = new string('w', 60) + "xyz";
        // Putting the caret at the end is what makes the field scroll; the step and the layout
        // must follow before positions are read.
        field.CaretPosition = field.Text.Length;
        ui.Host.Step();
        ui.Layout();
        // The built result is thrown away; the pass is run so that the tree is taken after the
        // scrolled text has been through drawing.
        _ = new UiRenderer(ui.Runtime).Build();
        var scrolled = Take(ui).Find(AccessibleRole.Entry, "")!.Geometry!;
        Assert.True(scrolled.Range(0, 1).X < 10, $"the first character lies at {scrolled.Range(0, 1)}");
        // Sixty "w" fill indexes 0 to 59, so "x", "y" and "z" are 60, 61 and 62. The upper bound
        // of 211 is the field's right edge at 210 with one unit to spare.
        var z = scrolled.Range(62, 63);
        Assert.InRange(z.Right, 10, 211);
        Assert.Equal(62, scrolled.IndexAt(new System.Numerics.Vector2(z.X + z.Width / 2, z.Y + z.Height / 2)));
    }

    [Fact]
    public void A_labels_characters_are_found_where_they_are_drawn_and_one_out_of_sight_by_its_box()
    {
        using var ui = new UiScene();
        // A box 120 wide is too narrow for the sentence on one line, so wrapping puts "about",
        // which begins at index 12, on a lower line. The right edge is at 130.
        var title = Label(ui.Root, "title", "Tell people about yourself", 10, 100, 120, 80);
        title.Wrap = true;
        title.Alignment = TextAlign.Top;
        Label(ui.Root, "below", "Out of sight", 10, 2000);
        ui.Layout();
        var root = Take(ui);
        var g = root.Find(AccessibleRole.Label, "Tell people about yourself")!.Geometry!;

        // Centred in its box and wrapped: "T" is right of the box's edge, "a" of "about" starts a lower line.
        var (t, a) = (g.Range(0, 1), g.Range(12, 13));
        Assert.True(t.X > 10 && t.Y >= 100 && a.Y >= t.Bottom - 0.5f && a.Right <= 130, $"T at {t}, a at {a}");
        Assert.Equal(12, g.IndexAt(new System.Numerics.Vector2(a.X + a.Width / 2, a.Y + a.Height / 2)));
        // This point is inside the label's box but left of the centred first line, so it belongs
        // to no character.
        Assert.Equal(-1, g.IndexAt(new System.Numerics.Vector2(12, t.Y + t.Height / 2)));
        // The label stays in the tree and can be found by name; only its character geometry is
        // missing.
        Assert.Null(root.Find(AccessibleRole.Label, "Out of sight")!.Geometry);
    }
}
