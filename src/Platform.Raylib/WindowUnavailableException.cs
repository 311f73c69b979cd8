namespace Dating.Platform.Raylib;

/// <summary>The window cannot be opened here (no display, no X11 library); the message says why, for the user.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
