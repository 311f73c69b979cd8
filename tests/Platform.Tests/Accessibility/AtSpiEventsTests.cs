/*
 * Checks what is announced when the accessibility tree changes, and the text arithmetic and
 * listener filter that go with it. The first test changes a live scene step by step, and Between
 * turns the difference from the last snapshot into readable strings. The remaining tests call the
 * offset, text-piece and listener code directly, with no scene.
 */
using Dating.Platform.Accessibility;
using Dating.Platform.Accessibility.AtSpi;
using Dating.Platform.Testing;
using Dating.Platform.Tests.Ui;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.Platform.Tests.Accessibility;

/// <summary>The events told between two taken trees, and the offsets they count in.</summary>
public class AtSpiEventsTests
{
    /// <summary>
    /// Replaces the caller's snapshot with the new one, so each call tells only what changed since
    /// the last. All snapshots share one Paths object, which lets the same control be matched
    /// between them. An event reads as member, detail, two numbers and name; an empty detail leaves
    /// two spaces, as in "Focus  0 0 field".
    /// </summary>
    private static List<string> Between(UiScene ui, AtSpiSnapshot.Paths paths, ref AtSpiSnapshot before)
    {
        ui.Layout();
        var after = AtSpiSnapshot.Of(AccessibilityTree.Take(ui.Runtime, "app", "Window"), (0, 0), paths);
        var told = AtSpiEvents.Between(before, after, ":1.1").Select(e => $"{e.Member} {e.Detail} {e.Detail1} {e.Detail2} {Name(after, e.Path)}").ToList();
        before = after;
        return told;
    }

    private static bool IsFocus(string e) => e.Contains("focused", StringComparison.Ordinal) || e.StartsWith("Focus ", StringComparison.Ordinal);

    /// <summary>
    /// Falls back to the path when the newer tree has no such node, as can happen once something
    /// was removed.
    /// </summary>
    private static string Name(AtSpiSnapshot s, string path) => s.Find(path)?.Target?.Name ?? path;

    [Fact]
    public void Text_edits_focus_moves_checks_and_an_opened_window_are_told_as_a_reader_expects()
    {
        using var ui = new UiScene();
        var field = UiScene.Panel(ui.Root, "field", 10, 10, 300, 40).AddComponent<InputField>();
        field.Text = "a😀b";
        var toggle = UiScene.Panel(ui.Root, "toggle", 10, 100, 100, 40).AddComponent<Toggle>();
        var dialog = UiScene.Panel(ui.Root, "dialog", 0, 300, 450, 200);
        Accessible.Window(dialog, "Report");
        // Hidden before the first snapshot, so that showing it later counts as a newly created
        // window.
        dialog.SetActive(false);
        var paths = new AtSpiSnapshot.Paths();
        ui.Layout();
        var before = AtSpiSnapshot.Of(AccessibilityTree.Take(ui.Runtime, "app", "Window"), (0, 0), paths);

        // Offsets count characters: the emoji is one.
        field.Text = "a😀xb";
        // The field counts UTF-16 units, in which the emoji takes two: 4 is just after "x". The
        // event must say 3, and the insert is told at 2 with length 1.
        field.CaretPosition = 4;
        Assert.Equal(["TextChanged insert 2 1 field", "TextCaretMoved  3 0 field"], Between(ui, paths, ref before));

        field.Text = "b";
        // The common ending "b" is kept, so the three characters before it are told as deleted
        // from 0. Contains leaves room for other events of the same change, such as a caret move.
        Assert.Contains("TextChanged delete 0 3 field", Between(ui, paths, ref before));

        ui.Host.Press(Key.Tab);
        Assert.Equal(["StateChanged focused 1 0 field", "Focus  0 0 field"], Between(ui, paths, ref before).Where(IsFocus));
        ui.Host.Press(Key.Tab);
        // The loss of focus is told before the gain, and the order is part of the check.
        Assert.Equal(["StateChanged focused 0 0 field", "StateChanged focused 1 0 toggle", "Focus  0 0 toggle"], Between(ui, paths, ref before).Where(IsFocus));

        toggle.IsOn = true;
        Assert.Equal(["StateChanged checked 1 0 toggle"], Between(ui, paths, ref before));

        dialog.SetActive(true);
        var opened = Between(ui, paths, ref before);
        Assert.Contains("Create  0 0 dialog", opened);
        Assert.Contains(opened, e => e.StartsWith("ChildrenChanged add", StringComparison.Ordinal));
        dialog.SetActive(false);
        Assert.Contains(Between(ui, paths, ref before), e => e.StartsWith("ChildrenChanged remove", StringComparison.Ordinal));
    }

    /// <summary>
    /// The end is excluded; -1 stands for the end of the text, and an end past it, such as 9, is
    /// cut back. The emoji is one character, so "b" is at 2.
    /// </summary>
    [Theory]
    [InlineData("a😀b", 0, -1, "a😀b")]
    [InlineData("a😀b", 1, 2, "😀")]
    [InlineData("a😀b", 2, 9, "b")]
    [InlineData("", 0, -1, "")]
    public void Bus_offsets_count_characters_not_UTF16_units(string text, int start, int end, string slice)
    {
        Assert.Equal(slice, CodePoints.Slice(text, start, end));
        Assert.Equal(CodePoints.Count(text), CodePoints.ToOffset(text, text.Length));
    }

    /// <summary>
    /// The end is excluded here too. Offset 7 lies in "big", and the expected piece from 6 to 10
    /// includes the space after the word; in the two-line text, offset 5 gives the whole second
    /// line, 4 to 7.
    /// </summary>
    [Theory]
    [InlineData("hello big world", 7, 1u, 6, 10)]
    [InlineData("hello", 2, 0u, 2, 3)]
    [InlineData("one\ntwo", 5, 5u, 4, 7)]
    [InlineData("", 0, 1u, 0, 0)]
    public void The_piece_around_an_offset_by_boundary_type(string text, int offset, uint boundary, int start, int end)
    {
        Assert.Equal((start, end), TextUnit.Around(text, offset, TextUnit.FromBoundary(boundary)));
    }
    /// <summary>
    /// A listener may name the exact detail, only the event or only its class, and
    /// "Object:StateChanged:" shows that capitals, hyphens and a trailing colon make no difference.
    /// A different detail or event does not match.
    /// </summary>
    [Theory]
    [InlineData("object:state-changed:focused", "focused", true)]
    [InlineData("object:state-changed:focused", "checked", false)]
    [InlineData("object:state-changed", "checked", true)]
    [InlineData("Object:StateChanged:", "checked", true)]
    [InlineData("object:", "checked", true)]
    [InlineData("object:text-changed", "focused", false)]
    [InlineData("window:", "focused", false)]
    [InlineData("", "focused", true)]
    public void An_event_is_wanted_when_a_listener_names_it_or_a_kind_it_belongs_to(string listened, string detail, bool wanted)
    {
        var listeners = new AtSpiListeners();
        var signal = new AtSpiSignal("/x", AtSpiSignal.ObjectEvents, "StateChanged", detail, 1, 0, default);
        // With nobody registered no signal is wanted, so a match further down can only come from
        // the listener added.
        Assert.False(listeners.Any || listeners.Wants(signal));

        listeners.Add(":1.7", listened);
        Assert.Equal(wanted, listeners.Wants(signal));
        listeners.Add(":1.8", "focus:");
        Assert.True(listeners.Wants(new AtSpiSignal("/x", AtSpiSignal.FocusEvents, "Focus", "", 0, 0, default)));
        // Removal names the same listener and the same string as the registration; once both are
        // gone, nothing may be left.
        listeners.Remove(":1.7", listened);
        listeners.Remove(":1.8", "focus:");
        Assert.False(listeners.Any);
    }
}
