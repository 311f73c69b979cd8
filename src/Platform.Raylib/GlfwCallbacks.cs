using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// The window library's input callbacks, chained in front of raylib's own: every button, cursor, wheel, key and
/// character event reaches the sink as it comes, in order, so none is lost between two polls (raylib keeps only the
/// state at the end of each poll, so a press and release within one frame would leave no trace). raylib's callbacks
/// still run first, so what it reports (key states, the pointer's position) stays as it was.
/// </summary>
internal static unsafe class GlfwCallbacks
{
    /// <summary>The window library's value for a button or key going down.</summary>
    public const int Press = 1;

    /// <summary>The window library's value for a key repeated while held.</summary>
    public const int Repeat = 2;

    private static IGlfwSink? sink;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> previousCursor;
    private static delegate* unmanaged[Cdecl]<nint, int, void> previousEnter;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> previousScroll;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> previousChar;

    /// <summary>
    /// Installs the callbacks on the window whose GL context is current on this thread (the one raylib opened) and
    /// reports the pointer's position at once; null when done, otherwise why the callbacks cannot be reached.
    /// </summary>
    public static string? Attach(IGlfwSink target)
    {
        if (GlfwFunctions.At is not { } at)
        {
            return GlfwFunctions.Problem;
        }
        var window = ((delegate* unmanaged[Cdecl]<nint>)at["glfwGetCurrentContext"])();
        if (window == 0)
        {
            return "no window is current on this thread";
        }
        sink = target;
        previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)Set(at, "glfwSetMouseButtonCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        previousCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)Set(at, "glfwSetCursorPosCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        previousEnter = (delegate* unmanaged[Cdecl]<nint, int, void>)Set(at, "glfwSetCursorEnterCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnEnter);
        previousScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)Set(at, "glfwSetScrollCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)Set(at, "glfwSetKeyCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        previousChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)Set(at, "glfwSetCharCallback", window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        double x, y;
        ((delegate* unmanaged[Cdecl]<nint, double*, double*, void>)at["glfwGetCursorPos"])(window, &x, &y);
        target.OnCursor(x, y);
        return null;
    }

    private static nint Set(IReadOnlyDictionary<string, nint> at, string function, nint window, nint callback) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)at[function])(window, callback);

    // An exception must not unwind into native code (it would end the process), so each callback keeps its own.
    private static void Deliver(Action<IGlfwSink> deliver)
    {
        if (sink is { } s)
        {
            try
            {
                deliver(s);
            }
            catch (Exception e)
            {
                s.Failed(e);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (previousButton != null)
        {
            previousButton(window, button, action, mods);
        }
        Deliver(s => s.OnButton(button, action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (previousCursor != null)
        {
            previousCursor(window, x, y);
        }
        Deliver(s => s.OnCursor(x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnEnter(nint window, int entered)
    {
        if (previousEnter != null)
        {
            previousEnter(window, entered);
        }
        Deliver(s => s.OnEnter(entered != 0));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double dx, double dy)
    {
        if (previousScroll != null)
        {
            previousScroll(window, dx, dy);
        }
        Deliver(s => s.OnScroll(dx, dy));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null)
        {
            previousKey(window, key, scancode, action, mods);
        }
        Deliver(s => s.OnKey(key, action, mods));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (previousChar != null)
        {
            previousChar(window, codepoint);
        }
        Deliver(s => s.OnChar(codepoint));
    }
}
