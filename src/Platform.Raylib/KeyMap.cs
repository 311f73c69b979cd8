using Raylib_cs;

namespace Dating.Platform.Raylib;

/// <summary>Maps raylib's key codes onto the system's keys.</summary>
internal static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, Key> Map = Build();

    /// <summary>The raylib keys that have a system key, for the per-frame repeat check.</summary>
    public static IReadOnlyCollection<KeyboardKey> Mapped { get; } = [.. Map.Keys];

    /// <summary>The system key for a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(KeyboardKey k) => Map.TryGetValue(k, out var key) ? key : Key.None;

    /// <summary>True for keys that type a character when no Control or Alt is held (printable ASCII and the keypad).</summary>
    public static bool TypesText(KeyboardKey k) => k is >= KeyboardKey.Space and <= KeyboardKey.Grave or (>= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd) or KeyboardKey.KpEqual;

    /// <summary>The modifier a raylib key stands for, or none.</summary>
    public static KeyModifiers ModifierOf(KeyboardKey k) => k switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static Dictionary<KeyboardKey, Key> Build()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Enter] = Key.Enter,
            [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.Escape] = Key.Escape,
            [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Delete] = Key.Delete,
            [KeyboardKey.Left] = Key.Left,
            [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Up] = Key.Up,
            [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Home] = Key.Home,
            [KeyboardKey.End] = Key.End,
            [KeyboardKey.PageUp] = Key.PageUp,
            [KeyboardKey.PageDown] = Key.PageDown,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Equal] = Key.Plus,
            [KeyboardKey.KpAdd] = Key.Plus,
            [KeyboardKey.Minus] = Key.Minus,
            [KeyboardKey.KpSubtract] = Key.Minus,
        };
        for (var i = 0; i < 26; i++)
        {
            map[KeyboardKey.A + i] = Key.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.Digit0 + i;
            map[KeyboardKey.Kp0 + i] = Key.Digit0 + i;
        }
        for (var i = 0; i < 12; i++)
        {
            map[KeyboardKey.F1 + i] = Key.F1 + i;
        }
        return map;
    }
}
