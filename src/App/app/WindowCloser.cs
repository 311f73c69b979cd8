using Dating.Platform;

namespace Dating.App;

/// <summary>Hides a window or panel; the handler of its close, OK and cancel controls.</summary>
public sealed class WindowCloser : Component
{
    /// <summary>The object this closer hides.</summary>
    public ScreenObject target = null!;

    /// <summary>Hides the target.</summary>
    public void Close() => target?.SetActive(false);
}
