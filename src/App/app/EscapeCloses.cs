using Dating.Platform;

namespace Dating.App;

/// <summary>Marks a window or panel that the Escape key closes while it is the topmost one shown.</summary>
public sealed class EscapeCloses : Component
{
    /// <summary>The handlers that close it, bound in the scene.</summary>
    public Callback onEscape = new();
}
