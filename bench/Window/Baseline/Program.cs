using System.Globalization;
using Raylib_cs;

namespace Dating.Bench.WindowBaseline;

/// <summary>
/// The baseline for the window's CPU figures: an empty raylib window of the app's size that clears and swaps at
/// 60 frames a second, the way raylib's own loop does it. Argument: seconds to run (default 10).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(450, 900, "Baseline");
        Raylib.SetTargetFPS(60);
        var frames = 0;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.EndDrawing();
            frames++;
        }
        Raylib.CloseWindow();
        Console.Error.WriteLine($"[info] The window closed after {frames} frames, {frames} of them drawn.");
        return 0;
    }
}
