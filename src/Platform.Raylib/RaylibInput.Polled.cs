using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>The fallback where the window library's callbacks cannot be reached: raylib's state once a frame.</summary>
internal sealed partial class RaylibInput
{
    private readonly List<(KeyboardKey Key, KeyModifiers Mods)> polledKeys = [];
    private readonly StringBuilder polledText = new();

    private void ReadPolled()
    {
        var pointer = RL.GetMousePosition();
        bool inside = RL.IsCursorOnScreen();
        var held = RL.IsMouseButtonDown(MouseButton.Left);
        if (inside != pointerInside)
        {
            pointerInside = inside;
            if (!inside && !held)
            {
                PointerLeft();
            }
        }
        if ((inside || held) && pointer != lastPointer)
        {
            MoveTo(pointer);
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            pending.Add(new PointerButton(pointer.X, pointer.Y, Down: true));
        }
        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            pending.Add(new PointerButton(pointer.X, pointer.Y, Down: false));
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            pending.Add(new WheelScrolled(pointer.X, pointer.Y, wheel.X, wheel.Y));
        }
        ReadPolledKeys();
    }

    private void ReadPolledKeys()
    {
        polledKeys.Clear();
        polledText.Clear();
        // A modifier pressed earlier in the same frame counts as held: a quick chord (a tool typing Ctrl+V, or a
        // fast hand) can press and release it between two polls.
        var earlier = KeyModifiers.None;
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            earlier |= KeyMap.ModifierOf(key);
            polledKeys.Add((key, earlier | HeldModifiers()));
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (IsTypedText(c))
            {
                polledText.Append(char.ConvertFromUtf32(c));
            }
        }
        var textAt = 0;
        // Keys and characters arrive in two queues; each text key takes the next character, so "type, then
        // Backspace" within one frame edits in the order it was typed.
        foreach (var (raw, mods) in polledKeys)
        {
            if (KeyMap.TypesText(raw) && (mods & (KeyModifiers.Control | KeyModifiers.Alt)) == 0 && textAt < polledText.Length)
            {
                var len = char.IsHighSurrogate(polledText[textAt]) && textAt + 1 < polledText.Length ? 2 : 1;
                pending.Add(new TextTyped(polledText.ToString(textAt, len)));
                textAt += len;
            }
            PushKey(raw, mods, repeat: false);
        }
        if (textAt < polledText.Length)
        {
            pending.Add(new TextTyped(polledText.ToString(textAt, polledText.Length - textAt)));
        }
        foreach (var raw in KeyMap.Mapped)
        {
            if (RL.IsKeyPressedRepeat(raw))
            {
                PushKey(raw, HeldModifiers(), repeat: true);
            }
        }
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
