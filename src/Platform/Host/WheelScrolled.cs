namespace Dating.Platform;

/// <summary>The wheel turned; positive Dy scrolls the content up (towards its start).</summary>
public sealed record WheelScrolled(float X, float Y, float Dx, float Dy) : InputEvent;
