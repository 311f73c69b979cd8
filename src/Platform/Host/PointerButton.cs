namespace Dating.Platform;

/// <summary>The primary pointer button went down or up at a position.</summary>
public sealed record PointerButton(float X, float Y, bool Down) : InputEvent;
