namespace Dating.Platform.Raylib;

/// <summary>Receives the window library's input events as they come, on the thread that polls the window.</summary>
internal interface IGlfwSink
{
    /// <summary>A mouse button went down or up (0 is the primary button).</summary>
    void OnButton(int button, bool down);

    /// <summary>The pointer moved to a position in window pixels.</summary>
    void OnCursor(double x, double y);

    /// <summary>The pointer entered or left the window.</summary>
    void OnEnter(bool entered);

    /// <summary>The wheel turned (positive y: up, towards the start of a list).</summary>
    void OnScroll(double dx, double dy);

    /// <summary>A key went down, up or repeated (raylib's key codes are the window library's), with the modifier bits.</summary>
    void OnKey(int key, int action, int mods);

    /// <summary>A character was typed.</summary>
    void OnChar(uint codepoint);

    /// <summary>Handling an event threw; the callback goes on.</summary>
    void Failed(Exception e);
}
