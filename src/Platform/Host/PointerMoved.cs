namespace Dating.Platform;

/// <summary>The pointer moved to a position.</summary>
public sealed record PointerMoved(float X, float Y) : InputEvent;
