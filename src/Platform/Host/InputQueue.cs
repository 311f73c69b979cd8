using System.Collections.Concurrent;

namespace Dating.Platform;

/// <summary>Keys the system reacts to; the window maps its own key codes onto these.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    Tab, Enter, Escape, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Modifier keys held during a key event.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>None held.</summary>
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>A raw input event in window pixels, as the host delivers it.</summary>
public abstract record InputEvent;

/// <summary>The pointer moved to a position.</summary>
public sealed record PointerMoved(float X, float Y) : InputEvent;

/// <summary>The primary pointer button went down or up at a position.</summary>
public sealed record PointerButton(float X, float Y, bool Down) : InputEvent;

/// <summary>The wheel turned; positive Dy scrolls the content up (towards its start).</summary>
public sealed record WheelScrolled(float X, float Y, float Dx, float Dy) : InputEvent;

/// <summary>A key went down (or repeated while held).</summary>
public sealed record KeyPressed(Key Key, KeyModifiers Modifiers, bool Repeat = false) : InputEvent;

/// <summary>A character was typed.</summary>
public sealed record TextTyped(string Text) : InputEvent;

/// <summary>
/// Raw input from the host, queued until the frame's input phase drains it. Thread-safe to feed. Also holds the
/// current pointer position in window pixels.
/// </summary>
public sealed class InputQueue
{
    private readonly ConcurrentQueue<InputEvent> queue = new();

    /// <summary>The pointer's last known position in window pixels.</summary>
    public (float X, float Y) PointerPosition { get; private set; } = (-1, -1);

    /// <summary>True while the primary button is held.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Queues an event.</summary>
    public void Push(InputEvent e) => queue.Enqueue(e);

    /// <summary>Takes the next event, updating the pointer state; false when none is left.</summary>
    public bool TryTake(out InputEvent e)
    {
        if (!queue.TryDequeue(out e!))
        {
            return false;
        }
        switch (e)
        {
            case PointerMoved m:
                PointerPosition = (m.X, m.Y);
                break;
            case PointerButton b:
                PointerPosition = (b.X, b.Y);
                PointerDown = b.Down;
                break;
        }
        return true;
    }

    /// <summary>True when events are waiting.</summary>
    public bool HasPending => !queue.IsEmpty;
}
