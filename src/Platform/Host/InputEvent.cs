namespace Dating.Platform;

/// <summary>A raw input event in window pixels, as the host delivers it.</summary>
public abstract record InputEvent;
