using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// Turns raylib's per-frame input state into the runtime's input events: pointer moves and the primary button,
/// the wheel, key presses and repeats with their modifiers, and typed text.
/// </summary>
internal sealed class RaylibInput
{
    private readonly List<(KeyboardKey Key, KeyModifiers Mods)> pressed = [];
    private readonly StringBuilder text = new();
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool pointerInside = true;

    /// <summary>A key the host keeps for itself (the screenshot key) and never passes on; null for none.</summary>
    public Key? ReservedKey { get; set; }

    /// <summary>Raised when the reserved key is pressed.</summary>
    public event Action? ReservedKeyPressed;

    /// <summary>Reads the input that the last poll collected into the queue; true when any event was queued.</summary>
    public bool Read(InputQueue queue)
    {
        var any = false;
        var pointer = RL.GetMousePosition();
        bool inside = RL.IsCursorOnScreen();
        if (inside != pointerInside)
        {
            pointerInside = inside;
            if (!inside && !RL.IsMouseButtonDown(MouseButton.Left))
            {
                // The pointer left the window: nothing under it is hovered any more. (While a button is held the
                // window keeps following it, so a drag can end outside.)
                lastPointer = new Vector2(-1, -1);
                queue.Push(new PointerMoved(-1, -1));
                any = true;
            }
        }
        if ((inside || RL.IsMouseButtonDown(MouseButton.Left)) && pointer != lastPointer)
        {
            lastPointer = pointer;
            queue.Push(new PointerMoved(pointer.X, pointer.Y));
            any = true;
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            queue.Push(new PointerButton(pointer.X, pointer.Y, Down: true));
            any = true;
        }
        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            queue.Push(new PointerButton(pointer.X, pointer.Y, Down: false));
            any = true;
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            queue.Push(new WheelScrolled(pointer.X, pointer.Y, wheel.X, wheel.Y));
            any = true;
        }
        return ReadKeys(queue) | any;
    }

    private bool ReadKeys(InputQueue queue)
    {
        pressed.Clear();
        text.Clear();
        // A modifier pressed earlier in the same frame counts as held: a quick chord (a tool typing Ctrl+V, or a
        // fast hand) can press and release it between two polls.
        var earlier = KeyModifiers.None;
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            earlier |= KeyMap.ModifierOf(key);
            pressed.Add((key, earlier | HeldModifiers()));
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF))
            {
                text.Append(char.ConvertFromUtf32(c));
            }
        }
        var any = false;
        var textAt = 0;
        // Keys and characters arrive in two queues; each text key takes the next character, so "type, then
        // Backspace" within one frame edits in the order it was typed.
        foreach (var (raw, mods) in pressed)
        {
            if (KeyMap.TypesText(raw) && (mods & (KeyModifiers.Control | KeyModifiers.Alt)) == 0 && textAt < text.Length)
            {
                var len = char.IsHighSurrogate(text[textAt]) && textAt + 1 < text.Length ? 2 : 1;
                queue.Push(new TextTyped(text.ToString(textAt, len)));
                textAt += len;
                any = true;
            }
            any |= PushKey(queue, raw, mods, repeat: false);
        }
        if (textAt < text.Length)
        {
            queue.Push(new TextTyped(text.ToString(textAt, text.Length - textAt)));
            any = true;
        }
        foreach (var raw in KeyMap.Mapped)
        {
            if (RL.IsKeyPressedRepeat(raw))
            {
                any |= PushKey(queue, raw, HeldModifiers(), repeat: true);
            }
        }
        return any;
    }

    private bool PushKey(InputQueue queue, KeyboardKey raw, KeyModifiers mods, bool repeat)
    {
        var key = KeyMap.ToKey(raw);
        if (key == Key.None)
        {
            return false;
        }
        if (key == ReservedKey)
        {
            if (!repeat)
            {
                ReservedKeyPressed?.Invoke();
            }
            return false;
        }
        queue.Push(new KeyPressed(key, mods, repeat));
        return true;
    }

    private static KeyModifiers HeldModifiers()
    {
        var m = KeyModifiers.None;
        if (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift))
        {
            m |= KeyModifiers.Shift;
        }
        if (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl))
        {
            m |= KeyModifiers.Control;
        }
        if (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt))
        {
            m |= KeyModifiers.Alt;
        }
        return m;
    }
}
