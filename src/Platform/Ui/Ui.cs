using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>Wiring of the toolkit into a runtime, and the pointer's position.</summary>
public static class Ui
{
    /// <summary>
    /// Installs the toolkit into a runtime: the event system as its input phase and the layout pass as its layout
    /// phase. Hosts call this once after creating the runtime; calling it again changes nothing.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        var es = EventSystem.For(runtime);
        runtime.InputPhase = _ => es.Process();
        runtime.LayoutPhase = LayoutPass.Run;
    }

    /// <summary>
    /// Starts loading the fonts on a background thread, for a host that has other work to do before its first draw
    /// (opening a window); the first text layout waits for them if they are not ready by then.
    /// </summary>
    public static void PreloadFonts() => _ = Task.Run(() => FontLibrary.Shared);

    /// <summary>The current pointer position in window pixels.</summary>
    public static Vector2 PointerPosition(Runtime runtime)
    {
        var (x, y) = runtime.Input.PointerPosition;
        return new Vector2(x, y);
    }

    /// <summary>The current pointer position in window pixels, for the current runtime.</summary>
    public static Vector2 PointerPosition() => Runtime.Current is { } rt ? PointerPosition(rt) : new Vector2(-1, -1);
}
