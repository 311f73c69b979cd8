namespace Dating.Platform.Raylib;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc />
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc />
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
