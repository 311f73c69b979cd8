namespace Dating.Platform;

/// <summary>The clipboard of the desktop (an in-memory one where there is none).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or the empty string.</summary>
    string GetText();

    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}
