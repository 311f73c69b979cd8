namespace Dating.Platform.Ui;

public sealed partial class InputField
{
    /// <summary>Selects a range of the text (clamped to it), the caret at its end, as assistive technology asks.</summary>
    internal void Select(int start, int end)
    {
        start = Math.Clamp(start, 0, text.Length);
        end = Math.Clamp(end, 0, text.Length);
        MoveCaret(start, extend: false);
        MoveCaret(end, extend: true);
    }
}
