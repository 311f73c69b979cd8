using Raylib_cs;

namespace Dating.Bench.OneFrame;

/// <summary>
/// The baseline of the start-up figures: an empty raylib window of the app's size that draws one frame and closes.
/// Prints its peak resident memory (kB) on standard output once the frame is drawn.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 900, "Baseline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        var peak = File.ReadAllLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal)) ?? "VmHWM: 0 kB";
        Console.Out.WriteLine("drawn, peak kB " + peak.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
