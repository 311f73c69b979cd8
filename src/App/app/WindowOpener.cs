using Dating.Platform;

namespace Dating.App;

/// <summary>Shows a window or panel; the handler of controls that open one.</summary>
public sealed class WindowOpener : Component
{
    /// <summary>The object this opener shows.</summary>
    public ScreenObject target = null!;

    /// <summary>Shows the target.</summary>
    public void Open() => target?.SetActive(true);
}
