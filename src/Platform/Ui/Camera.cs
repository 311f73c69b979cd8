namespace Dating.Platform.Ui;

/// <summary>
/// A camera through which a canvas can be seen. Every canvas of this toolkit is drawn as a screen overlay, so a
/// camera changes no mapping; it exists so that callers can pass one where the contract names it.
/// </summary>
public sealed class Camera : Component
{
}
