using System.Collections.Concurrent;

namespace Dating.Platform;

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
