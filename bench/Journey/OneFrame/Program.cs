using Raylib_cs;

namespace Dating.Bench.OneFrame;

/// <summary>
/// The baseline of the start-up figures: an empty raylib window of the app's size that draws one frame and closes.
/// Prints its peak resident memory (kB) on standard output once the frame is drawn. With the argument "texture" the
/// frame also draws one small texture, the least a window showing any picture or text does: the GL driver then
/// builds its first program, which the bare clear never needs.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var textured = args.Length > 0 && args[0] == "texture";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 900, "Baseline");
        var texture = default(Texture2D);
        if (textured)
        {
            var image = Raylib.GenImageColor(64, 64, Color.Red);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        if (textured)
        {
            Raylib.DrawTexture(texture, 10, 10, Color.White);
        }
        Raylib.EndDrawing();
        var peak = File.ReadAllLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal)) ?? "VmHWM: 0 kB";
        Console.Out.WriteLine("drawn, peak kB " + peak.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
