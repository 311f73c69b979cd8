using Dating.Platform;

namespace Dating.Desktop;

/// <summary>The executable: builds the runtime and runs the start scene.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var log = new DebugLog(Console.Error, null);
        using var runtime = new Runtime(new RuntimeServices(new SystemClock(), log));
        runtime.Scenes.AddToBuild("Start", _ => { });
        runtime.Scenes.Load("Start");
        runtime.Step();
        log.Info("The start scene ran; the window comes with the user-interface toolkit.");
        return 0;
    }
}
