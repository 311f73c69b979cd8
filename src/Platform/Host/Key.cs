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

    /// <summary>The plus key (on the main keyboard the one shared with '=', which needs no Shift).</summary>
    Plus,

    /// <summary>The minus key.</summary>
    Minus,
}
