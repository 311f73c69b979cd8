namespace Dating.Platform;

/// <summary>A clipboard held in memory, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    /// <inheritdoc />
    public string GetText() => text;

    /// <inheritdoc />
    public void SetText(string value) => text = value;
}
