using System.Numerics;
using Dating.Platform.Ui;

namespace Dating.Platform.Testing;

/// <summary>
/// Pointer and keyboard for tests, fed through the same input queue and event system as the window's: a click lands
/// at the centre of the object as laid out, so a hidden, disabled or covered control gets nothing.
/// </summary>
public static class TestHostInput
{
    /// <summary>The centre of an object's rectangle in window pixels (after laying out the canvases).</summary>
    public static Vector2 ScreenCentre(this TestHost host, ScreenObject target)
    {
        LayoutPass.Run(host.Runtime);
        var canvas = target.GetComponentInParent<Canvas>();
        var r = target.Rect.ComputedRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return canvas?.CanvasToScreen(centre) ?? centre;
    }

    /// <summary>Moves the pointer to the object's centre, presses and releases it there, and runs a frame.</summary>
    public static void Click(this TestHost host, ScreenObject target) => host.ClickAt(host.ScreenCentre(target));

    /// <summary>Clicks the centre of a component's object.</summary>
    public static void Click(this TestHost host, Component target) => host.Click(target.Owner);

    /// <summary>Clicks a window position and runs a frame.</summary>
    public static void ClickAt(this TestHost host, Vector2 at)
    {
        var q = host.Runtime.Input;
        q.Push(new PointerMoved(at.X, at.Y));
        q.Push(new PointerButton(at.X, at.Y, Down: true));
        q.Push(new PointerButton(at.X, at.Y, Down: false));
        host.Step();
    }

    /// <summary>Moves the pointer to a window position and runs a frame.</summary>
    public static void MovePointer(this TestHost host, Vector2 at)
    {
        host.Runtime.Input.Push(new PointerMoved(at.X, at.Y));
        host.Step();
    }

    /// <summary>Drags the pointer between two window positions in a few moves, then runs a frame.</summary>
    public static void Drag(this TestHost host, Vector2 from, Vector2 to, int moves = 4)
    {
        var q = host.Runtime.Input;
        q.Push(new PointerMoved(from.X, from.Y));
        q.Push(new PointerButton(from.X, from.Y, Down: true));
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            q.Push(new PointerMoved(p.X, p.Y));
        }
        q.Push(new PointerButton(to.X, to.Y, Down: false));
        host.Step();
    }

    /// <summary>
    /// Types text into a field as the keyboard would, and runs a frame. A field without the focus is clicked first
    /// (which focuses it when it can take focus) and its caret moved to the end; a focused field types at its caret.
    /// </summary>
    public static void Type(this TestHost host, InputField field, string text)
    {
        var q = host.Runtime.Input;
        if (!field.IsFocused)
        {
            host.Click(field);
            q.Push(new KeyPressed(Key.End, KeyModifiers.Control));
        }
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                q.Push(new KeyPressed(Key.Enter, KeyModifiers.None));
            }
            else
            {
                q.Push(new TextTyped(rune.ToString()));
            }
        }
        host.Step();
    }

    /// <summary>Presses a key with modifiers and runs a frame.</summary>
    public static void Press(this TestHost host, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.Runtime.Input.Push(new KeyPressed(key, modifiers));
        host.Step();
    }

    /// <summary>Turns the wheel over the object's centre (positive steps scroll towards the content's start) and runs a frame.</summary>
    public static void Scroll(this TestHost host, ScreenObject over, float steps)
    {
        var at = host.ScreenCentre(over);
        host.Runtime.Input.Push(new PointerMoved(at.X, at.Y));
        host.Runtime.Input.Push(new WheelScrolled(at.X, at.Y, 0, steps));
        host.Step();
    }
}
