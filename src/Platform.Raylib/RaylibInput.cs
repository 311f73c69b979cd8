using System.Numerics;
using Raylib_cs;

namespace Dating.Platform.Raylib;

/// <summary>
/// Turns the window's input into the runtime's input events: pointer moves and the primary button, the wheel, key
/// presses and repeats with their modifiers, and typed text. Events are taken from the window library's callbacks as
/// they come, so a press and release between two frames are both delivered, in order; where the callbacks cannot be
/// reached, raylib's per-frame state is read instead.
/// </summary>
internal sealed partial class RaylibInput : IGlfwSink
{
    private const int ShiftBit = 1;
    private const int ControlBit = 2;
    private const int AltBit = 4;
    private readonly List<InputEvent> pending = [];
    private DebugLog? log;
    private bool attached;
    private Vector2 cursor;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool pointerInside = true;
    private bool buttonDown;
    private (KeyboardKey Key, KeyModifiers Mods, bool Repeat)? awaitingChar;

    /// <summary>A key the host keeps for itself (the screenshot key) and never passes on; null for none.</summary>
    public Key? ReservedKey { get; set; }

    /// <summary>Raised when the reserved key is pressed.</summary>
    public event Action? ReservedKeyPressed;

    /// <summary>Starts taking events from the open window, as they come where it can.</summary>
    public void Attach(DebugLog debugLog)
    {
        log = debugLog;
        var problem = GlfwCallbacks.Attach(this);
        attached = problem == null;
        if (!attached)
        {
            debugLog.Error($"Input is read once a frame, so a press and release within one frame are not seen: {problem}.");
        }
    }

    /// <summary>Moves the input that arrived since the last read into the queue; true when any event was queued.</summary>
    public bool Read(InputQueue queue)
    {
        if (attached)
        {
            FlushAwaitingKey();
        }
        else
        {
            ReadPolled();
        }
        foreach (var e in pending)
        {
            queue.Push(e);
        }
        var any = pending.Count > 0;
        pending.Clear();
        return any;
    }

    void IGlfwSink.OnButton(int button, bool down)
    {
        FlushAwaitingKey();
        if (button != (int)MouseButton.Left || down == buttonDown)
        {
            return;
        }
        buttonDown = down;
        pending.Add(new PointerButton(cursor.X, cursor.Y, down));
    }

    void IGlfwSink.OnCursor(double x, double y)
    {
        FlushAwaitingKey();
        cursor = new Vector2((float)x, (float)y);
        if (!pointerInside && !buttonDown)
        {
            return;
        }
        // Only the last of a run of moves matters to the controls: hover and drags follow it.
        if (pending.Count > 0 && pending[^1] is PointerMoved)
        {
            pending.RemoveAt(pending.Count - 1);
        }
        else if (cursor == lastPointer)
        {
            return;
        }
        MoveTo(cursor);
    }

    void IGlfwSink.OnEnter(bool entered)
    {
        FlushAwaitingKey();
        pointerInside = entered;
        if (!entered && !buttonDown)
        {
            PointerLeft();
        }
    }

    void IGlfwSink.OnScroll(double dx, double dy)
    {
        FlushAwaitingKey();
        pending.Add(new WheelScrolled(cursor.X, cursor.Y, (float)dx, (float)dy));
    }

    void IGlfwSink.OnKey(int key, int action, int mods)
    {
        FlushAwaitingKey();
        if (action is not (GlfwCallbacks.Press or GlfwCallbacks.Repeat))
        {
            return;
        }
        var raw = (KeyboardKey)key;
        var modifiers = ((mods & ShiftBit) != 0 ? KeyModifiers.Shift : KeyModifiers.None)
            | ((mods & ControlBit) != 0 ? KeyModifiers.Control : KeyModifiers.None)
            | ((mods & AltBit) != 0 ? KeyModifiers.Alt : KeyModifiers.None);
        var repeat = action == GlfwCallbacks.Repeat;
        if (KeyMap.TypesText(raw) && (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0)
        {
            // The character this key types comes next; the text goes first, as a field shows it before the key.
            awaitingChar = (raw, modifiers, repeat);
            return;
        }
        PushKey(raw, modifiers, repeat);
    }

    void IGlfwSink.OnChar(uint codepoint)
    {
        if (IsTypedText((int)codepoint))
        {
            pending.Add(new TextTyped(char.ConvertFromUtf32((int)codepoint)));
        }
        FlushAwaitingKey();
    }

    void IGlfwSink.Failed(Exception e) => log?.Error($"Taking an input event failed: {e}");

    private void MoveTo(Vector2 p)
    {
        lastPointer = p;
        pending.Add(new PointerMoved(p.X, p.Y));
    }

    // The pointer left the window: nothing under it is hovered any more. (While a button is held the window keeps
    // following it, so a drag can end outside.)
    private void PointerLeft()
    {
        lastPointer = new Vector2(-1, -1);
        pending.Add(new PointerMoved(-1, -1));
    }

    private void FlushAwaitingKey()
    {
        if (awaitingChar is var (key, mods, repeat))
        {
            awaitingChar = null;
            PushKey(key, mods, repeat);
        }
    }

    private void PushKey(KeyboardKey raw, KeyModifiers mods, bool repeat)
    {
        var key = KeyMap.ToKey(raw);
        if (key == Key.None)
        {
            return;
        }
        if (key == ReservedKey)
        {
            if (!repeat)
            {
                ReservedKeyPressed?.Invoke();
            }
            return;
        }
        pending.Add(new KeyPressed(key, mods, repeat));
    }

    private static bool IsTypedText(int c) => c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF);
}
