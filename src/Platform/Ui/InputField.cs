using System.Text;

namespace Dating.Platform.Ui;

/// <summary>
/// A text input: it draws its text (or its placeholder while empty) with a blinking caret and the selection, takes
/// focus by a click or Tab, and edits with typing, Backspace, Delete, the arrows, Home, End, select all, copy, cut and
/// paste. Enter submits (in a multi-line field Enter breaks the line and Ctrl+Enter submits).
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler
{
    /// <summary>Seconds the caret is shown, then hidden, while blinking.</summary>
    public const float BlinkHalfPeriod = 0.53f;
    private string text = "";
    private string placeholder = "";
    private ContentType contentType;
    private int characterLimit;
    private bool multiLine;
    private float fontSize = 16;
    private Color textColor = new(0.1f, 0.1f, 0.1f);
    private Color placeholderColor = new(0.55f, 0.55f, 0.55f);
    private Padding padding = new(10, 6, 10, 6);
    private int caret;
    private int anchor;
    private float blinkStart;
    private bool caretShown;
    private float scrollX;
    private TextLayout? layout;
    private TextRequest layoutKey;

    /// <summary>Heard with the new text whenever it changes.</summary>
    public Callback<string> OnValueChanged { get; } = new();

    /// <summary>Heard with the text when Enter submits it.</summary>
    public Callback<string> OnSubmit { get; } = new();

    /// <summary>Heard with the text when the field loses focus.</summary>
    public Callback<string> OnEndEdit { get; } = new();

    /// <summary>The text. Setting it keeps only what the content type and the character limit accept.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown, dimmed, while the text is empty.</summary>
    public string Placeholder
    {
        get => placeholder;
        set => UiChange.Set(this, ref placeholder, value ?? "");
    }

    /// <summary>What the field accepts.</summary>
    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, notify: true);
        }
    }

    /// <summary>The most characters the text may have (0: no limit).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    /// <summary>Enter breaks lines, and the text wraps.</summary>
    public bool MultiLine
    {
        get => multiLine;
        set => UiChange.Set(this, ref multiLine, value);
    }

    /// <summary>
    /// With <see cref="MultiLine"/>: Enter submits and only Shift+Enter breaks the line, as in a message input.
    /// </summary>
    public bool ShiftEnterBreaksLine { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => UiChange.Set(this, ref fontSize, value);
    }

    /// <summary>Colour of the text and the caret.</summary>
    public Color TextColor
    {
        get => textColor;
        set => UiChange.SetLook(this, ref textColor, value);
    }

    /// <summary>Colour of the placeholder.</summary>
    public Color PlaceholderColor
    {
        get => placeholderColor;
        set => UiChange.SetLook(this, ref placeholderColor, value);
    }

    /// <summary>Colour of the selection's background.</summary>
    public Color SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.8f);

    /// <summary>Space between the rectangle's edges and the text.</summary>
    public Padding Padding
    {
        get => padding;
        set => UiChange.Set(this, ref padding, value);
    }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => Owner?.Runtime is { } rt && EventSystem.For(rt).Focused == this;

    /// <summary>The caret's position in the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set => MoveCaret(value, extend: false);
    }

    /// <summary>Start of the selection (equal to its end when nothing is selected).</summary>
    public int SelectionStart => Math.Min(caret, anchor);

    /// <summary>End of the selection.</summary>
    public int SelectionEnd => Math.Max(caret, anchor);

    /// <summary>The selected text.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>Takes the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (Owner?.Runtime is { } rt)
        {
            EventSystem.For(rt).SetFocus(this);
        }
    }

    /// <summary>Gives up the keyboard focus.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            EventSystem.For(Owner.Runtime!).SetFocus(null);
        }
    }

    /// <summary>Changes the text without telling the handlers.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Touched();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerClick e)
    {
        // Focus and the caret are set when the pointer goes down (see the event system).
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!IsFocused)
        {
            if (caretShown)
            {
                caretShown = false;
                UiChange.Note(this);
            }
            return;
        }
        var shown = (int)((Runtime.Time.UnscaledTime - blinkStart) / BlinkHalfPeriod) % 2 == 0;
        if (shown != caretShown)
        {
            caretShown = shown;
            UiChange.Note(this);
        }
    }

    internal bool CaretVisible => caretShown && IsFocused;

    internal void OnFocusChanged(bool focused)
    {
        caretShown = focused;
        blinkStart = Owner?.Runtime?.Time.UnscaledTime ?? 0;
        if (!focused)
        {
            anchor = caret;
            OnEndEdit.Invoke(text);
        }
        UiChange.Note(this);
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "", "", "", int.MaxValue);
        if (filtered == text)
        {
            return;
        }
        text = filtered;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Touched();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    // Keeps what the field accepts of an insertion between 'before' and 'after', within 'room' characters.
    private string Filter(string s, string before, string after, int room)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (ch == '\r' || (ch == '\n' && !multiLine) || (char.IsControl(ch) && ch != '\n' && ch != '\t'))
            {
                continue;
            }
            if (contentType == ContentType.Integer)
            {
                var atStart = before.Length == 0 && sb.Length == 0;
                var ok = ch == '-' ? atStart && !after.StartsWith('-') : char.IsAsciiDigit(ch) && !(atStart && after.StartsWith('-'));
                if (!ok)
                {
                    continue;
                }
            }
            sb.Append(ch);
        }
        var limit = characterLimit > 0 ? Math.Max(0, characterLimit - before.Length - after.Length) : int.MaxValue;
        limit = Math.Min(limit, room);
        var kept = sb.ToString();
        // What does not fit is left out a whole user-perceived character at a time.
        return kept.Length > limit ? kept[..Graphemes.CutAtMost(kept, limit)] : kept;
    }

    // The caret shows at once after any edit or move.
    private void Touched()
    {
        followCaret = true;
        blinkStart = Owner?.Runtime?.Time.UnscaledTime ?? 0;
        caretShown = IsFocused;
        UiChange.Note(this);
    }
}
