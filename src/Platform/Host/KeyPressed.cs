namespace Dating.Platform;

/// <summary>A key went down (or repeated while held).</summary>
public sealed record KeyPressed(Key Key, KeyModifiers Modifiers, bool Repeat = false) : InputEvent;
