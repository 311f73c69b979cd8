namespace Dating.Platform;

/// <summary>A character was typed.</summary>
public sealed record TextTyped(string Text) : InputEvent;
