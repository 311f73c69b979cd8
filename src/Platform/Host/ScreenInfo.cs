namespace Dating.Platform;

/// <summary>The window's size in pixels and its content scale (high-DPI factor).</summary>
public readonly record struct ScreenInfo(int Width, int Height, float Scale);
