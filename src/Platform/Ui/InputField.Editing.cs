/*
 * Edits the field's text, moves its caret and lays the text out for drawing and hit tests. Typing,
 * pasting and deleting all split the text into a part before, a part added and a part after, which
 * Replace joins. Caret keys and pointer presses end in MoveCaret, which keeps caret and anchor,
 * the two ends of the selection, in step. Both paths finish in Touched, which restarts the blink
 * and lets the view follow the caret again. Positions on lines come from the cached layout of
 * TextLayoutFor, and DrawState calls it before reading that cache.
 */
using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>Editing, caret moves and the layout of the field's text.</summary>
public sealed partial class InputField
{
    /// <summary>Inserts text at the caret, replacing the selection, as typing does.</summary>
    public void Insert(string s)
    {
        var before = text[..SelectionStart];
        var after = text[SelectionEnd..];
        // The filter sees the text without the selection, so the character limit counts what
        // stays: with a limit of 10, a full field and 3 characters selected, 3 new ones fit.
        var add = Filter(s, before, after, int.MaxValue);
        // When nothing of the insertion is kept, a selection is still replaced, by nothing;
        // without one there is nothing to do.
        if (add.Length == 0 && SelectionStart == SelectionEnd)
        {
            return;
        }
        Replace(before, add, after);
    }

    private void Replace(string before, string add, string after)
    {
        var next = before + add + after;
        // Set even when the text comes out the same, so typing "b" over a selected "b" still ends
        // the selection behind it.
        caret = anchor = before.Length + add.Length;
        if (next != text)
        {
            // Text, caret and blink are all up to date before the handlers run, because a handler
            // may read the field or set its text again.
            text = next;
            Touched();
            OnValueChanged.Invoke(text);
        }
        else
        {
            Touched();
        }
    }

    /// <summary>Handles a key while focused; false when the key is not the field's (it goes to key handlers).</summary>
    internal bool HandleKey(KeyPressed e)
    {
        var ctrl = e.Modifiers.HasFlag(KeyModifiers.Control);
        var shift = e.Modifiers.HasFlag(KeyModifiers.Shift);
        switch (e.Key)
        {
            case Key.Backspace:
                if (SelectionStart != SelectionEnd)
                {
                    DeleteSelection();
                }
                else if (caret > 0)
                {
                    var from = ctrl ? Words.Previous(text, caret) : Graphemes.Previous(text, caret);
                    Replace(text[..from], "", text[caret..]);
                }
                // Taken even at the start of the text, so a Backspace with nothing to delete does
                // not reach the key handlers.
                return true;
            case Key.Delete:
                if (SelectionStart != SelectionEnd)
                {
                    DeleteSelection();
                }
                else if (caret < text.Length)
                {
                    var to = ctrl ? Words.Next(text, caret) : Graphemes.Next(text, caret);
                    Replace(text[..caret], "", text[to..]);
                }
                return true;
            case Key.Left:
                // Without Shift an arrow first collapses the selection to its edge and takes no
                // step: with 2 to 5 selected, Left goes to 2 and Right to 5.
                if (!shift && SelectionStart != SelectionEnd)
                {
                    MoveCaret(SelectionStart, extend: false);
                }
                else
                {
                    MoveCaret(ctrl ? Words.Previous(text, caret) : StepShown(-1), shift);
                }
                return true;
            case Key.Right:
                if (!shift && SelectionStart != SelectionEnd)
                {
                    MoveCaret(SelectionEnd, extend: false);
                }
                else
                {
                    MoveCaret(ctrl ? Words.Next(text, caret) : StepShown(1), shift);
                }
                return true;
            case Key.Home:
                MoveCaret(ctrl || !multiLine ? 0 : LineStart(caret), shift);
                return true;
            case Key.End:
                MoveCaret(ctrl || !multiLine ? text.Length : LineEnd(caret), shift);
                return true;
            // In a one-line field the condition fails, and the key ends at the final return as
            // false, free for key handlers.
            case Key.Up or Key.Down when multiLine:
                MoveVertically(e.Key == Key.Up ? -1 : 1, shift);
                return true;
            case Key.PageUp or Key.PageDown when multiLine:
                // A page is one line less than the view shows, so a line of context stays: 6
                // visible lines move the caret by 5, and a view of one line still moves by 1.
                MoveVertically((e.Key == Key.PageUp ? -1 : 1) * Math.Max(1, VisibleLines() - 1), shift);
                return true;
            case Key.Enter:
                // Ctrl+Enter submits in either mode. A one-line field submits with Shift too,
                // since it has no line to break.
                if (multiLine && !ctrl && (shift || !ShiftEnterBreaksLine))
                {
                    Insert("\n");
                }
                else
                {
                    OnSubmit.Invoke(text);
                }
                return true;
            case Key.A when ctrl:
                SelectAll();
                return true;
            case Key.C when ctrl:
                if (SelectionStart != SelectionEnd)
                {
                    Clipboard()?.SetText(SelectedText);
                }
                return true;
            case Key.X when ctrl:
                if (SelectionStart != SelectionEnd)
                {
                    // Copied first, because deleting collapses the selection that SelectedText
                    // reads.
                    Clipboard()?.SetText(SelectedText);
                    DeleteSelection();
                }
                return true;
            case Key.V when ctrl:
                Insert(Clipboard()?.GetText() ?? "");
                return true;
        }
        // Shortcuts not handled above go on to the key handlers.
        if (ctrl || e.Modifiers.HasFlag(KeyModifiers.Alt))
        {
            return false;
        }
        // Printable keys arrive as typed text; the key itself is the field's, so no shortcut fires while typing.
        return e.Key is Key.Space or (>= Key.A and <= Key.Z) or (>= Key.Digit0 and <= Key.Digit9);
    }

    private IClipboard? Clipboard() => Owner?.Runtime?.Services.Clipboard;

    private void DeleteSelection() => Replace(text[..SelectionStart], "", text[SelectionEnd..]);

    private void MoveCaret(int to, bool extend)
    {
        // A caret never stands inside a user-perceived character.
        caret = Graphemes.Start(text, Math.Clamp(to, 0, text.Length));
        // With extend the anchor stays: from 2, a move to 5 selects 2 to 5; without it both ends
        // land on 5.
        if (!extend)
        {
            anchor = caret;
        }
        Touched();
    }

    // One user-perceived character left or right as shown: through text of the other direction that is the
    // neighbouring place on screen. At a line's edge the caret goes on to the line before or after.
    private int StepShown(int dir)
    {
        var l = TextLayoutFor(Inner());
        var stops = Graphemes.Boundaries(text);
        if (l.VisualStep(caret, dir, c => c < stops.Length && stops[c]) is { } shown)
        {
            return shown;
        }
        var li = Math.Clamp(l.CharLine[Math.Clamp(caret, 0, l.CharLine.Length - 1)], 0, l.Lines.Count - 1);
        // True when the step runs forward in reading order: right on a left-to-right line, left on
        // a right-to-left one. It enters the next line at its start, or stays put on the last.
        if ((dir > 0) != l.Lines[li].RightToLeft)
        {
            return li + 1 < l.Lines.Count ? l.Lines[li + 1].CharStart : caret;
        }
        var start = l.Lines[li].CharStart;
        // Going back over a line break lands just before it: in "ab\ncd" from 3 to 2. At a wrapped
        // line no character separates the lines, so the caret moves back one whole character
        // instead.
        return li == 0 ? caret : text[start - 1] == '\n' ? start - 1 : Graphemes.Previous(text, start);
    }

    private int LineStart(int i)
    {
        var l = TextLayoutFor(Inner());
        var line = l.Lines[Math.Clamp(l.CharLine[Math.Clamp(i, 0, l.CharLine.Length - 1)], 0, l.Lines.Count - 1)];
        return line.CharStart;
    }

    private int LineEnd(int i)
    {
        var l = TextLayoutFor(Inner());
        var li = Math.Clamp(l.CharLine[Math.Clamp(i, 0, l.CharLine.Length - 1)], 0, l.Lines.Count - 1);
        var end = l.Lines[li].CharEnd;
        return li < l.Lines.Count - 1 && end > 0 && end <= text.Length && text[end - 1] != '\n' ? end : Math.Min(end, text.Length);
    }

    private void MoveVertically(int dir, bool extend)
    {
        var l = TextLayoutFor(Inner());
        var c = l.CaretRect(caret);
        var li = Math.Clamp(l.CharLine[Math.Clamp(caret, 0, l.CharLine.Length - 1)] + dir, 0, l.Lines.Count - 1);
        // The small offset puts the point inside the target line rather than on the border with
        // the one above.
        MoveCaret(l.IndexAt(c.X, l.Lines[li].Top + 0.1f), extend);
    }

    /// <summary>Puts the caret at a pointer position in window pixels (the pointer went down there).</summary>
    internal void PlaceCaretAt(Vector2 screen, bool extend)
    {
        var canvas = Owner.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }
        var p = canvas.ScreenToCanvas(screen);
        var inner = Inner();
        var l = TextLayoutFor(inner);
        // Adding the scroll turns a place in the view into one in the layout: x 50 with the text
        // area at 10 and a scroll of 30 gives 70. Both scrolls are read before the caret moves, so
        // they match what was on screen.
        MoveCaret(l.IndexAt(p.X - inner.X + scrollX, p.Y - inner.Y + ScrollY), extend);
    }

    /// <summary>The text area inside the padding, in canvas units.</summary>
    internal RectF Inner() => padding.Inset(Rect.ComputedRect);

    /// <summary>Whether the placeholder is what shows.</summary>
    internal bool ShowsPlaceholder => text.Length == 0;

    /// <summary>The layout of the text (or the placeholder while empty) in the text area.</summary>
    internal TextLayout TextLayoutFor(RectF inner)
    {
        var content = text.Length == 0 ? placeholder : text;
        // Everything that shapes the layout belongs in this key, or a change would keep showing
        // the old one. One-line text gets endless width, so it never wraps and scrolls sideways
        // instead.
        var key = new TextRequest(
            content,
            fontSize,
            false,
            false,
            multiLine,
            multiLine ? TextAlign.TopLeft : TextAlign.Left,
            TextOverflow.Overflow,
            1,
            multiLine ? inner.Width : float.PositiveInfinity,
            inner.Height);
        if (layout == null || layoutKey != key)
        {
            layout = TextLayoutEngine.Layout(key);
            layoutKey = key;
        }
        // While a placeholder shows, the cache holds its layout but callers get the empty one;
        // DrawState relies on this difference.
        return text.Length == 0 && placeholder.Length > 0 ? EmptyLayout(inner) ?? layout : layout;
    }

    /// <summary>
    /// Cached apart from the main layout, so that the two do not push each other out on every call
    /// in an empty field.
    /// </summary>
    private TextLayout? emptyLayout;
    private TextRequest emptyKey;

    // Carets and clicks in an empty field use an empty layout, not the placeholder's.
    private TextLayout? EmptyLayout(RectF inner)
    {
        var key = new TextRequest("", fontSize, false, false, multiLine, multiLine ? TextAlign.TopLeft : TextAlign.Left,
            TextOverflow.Overflow, 1, multiLine ? inner.Width : float.PositiveInfinity, inner.Height);
        if (emptyLayout == null || emptyKey != key)
        {
            emptyLayout = TextLayoutEngine.Layout(key);
            emptyKey = key;
        }
        return emptyLayout;
    }

    /// <summary>The layout drawn (placeholder included) and the horizontal scroll that keeps the caret in view.</summary>
    internal (TextLayout Shown, TextLayout Editing, float ScrollX) DrawState()
    {
        var inner = Inner();
        var editing = TextLayoutFor(inner);
        // Set by the call just above. It is the placeholder's layout in an empty field, otherwise
        // the same one as for editing.
        var shown = layout!;
        if (!multiLine)
        {
            var cx = editing.CaretRect(caret).X;
            // Keeps one unit free for the caret at the right edge: with a width of 100 and the
            // caret at 130, the scroll becomes 31 and the caret shows at 99.
            if (cx - scrollX > inner.Width - 1)
            {
                scrollX = cx - inner.Width + 1;
            }
            if (cx - scrollX < 0)
            {
                scrollX = cx;
            }
            // Pulls the text back after it gets shorter: content 80 wide in a width of 100 allows
            // no scroll at all.
            scrollX = Math.Clamp(scrollX, 0, Math.Max(0, editing.ContentWidth - inner.Width + 1));
        }
        else
        {
            scrollX = 0;
        }
        return (shown, editing, scrollX);
    }
}
