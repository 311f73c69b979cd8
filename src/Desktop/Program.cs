using System.Runtime.InteropServices;
using Dating.Desktop.Samples;
using Dating.Platform;
using Dating.Platform.Raylib;

namespace Dating.Desktop;

/// <summary>The executable: flags, the data-directory lock, the services, the window and the start scene.</summary>
public static class Program
{
    /// <summary>Entry point. Exit codes: 0 closed normally, 2 bad arguments, 3 data directory in use or unusable, 1 failed.</summary>
    public static int Main(string[] args)
    {
        var flags = CommandLine.Parse(args);
        if (flags.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (flags.Error != null)
        {
            Console.Error.WriteLine(flags.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (flags.Sample != null && !SampleScreen.Modes.Contains(flags.Sample))
        {
            Console.Error.WriteLine($"Unknown sample '{flags.Sample}'; known: {string.Join(", ", SampleScreen.Modes)}.");
            return 2;
        }
        var dataDirectory = Path.GetFullPath(flags.DataDirectory ?? DefaultDataDirectory());
        using var dataLock = DataDirectoryLock.TryTake(dataDirectory, out var lockMessage);
        if (dataLock == null)
        {
            Console.Error.WriteLine(lockMessage);
            return 3;
        }
        var log = new DebugLog(Console.Error, Path.Combine(dataDirectory, "logs", "debug.log"));
        var services = new RuntimeServices(new SystemClock(), log)
        {
            Directories = new AppDirectories(dataDirectory, Path.Combine(AppContext.BaseDirectory, "assets")),
        };
        using var runtime = new Runtime(services);
        try
        {
            return Run(flags, runtime);
        }
        catch (Exception e)
        {
            log.Error($"The app stopped: {e}");
            return 1;
        }
    }

    private static int Run(CommandLine flags, Runtime runtime)
    {
        SampleScreen? sample = null;
        var options = new WindowOptions
        {
            ScreenshotPath = flags.Screenshot,
            ScreenshotAfterFrames = flags.Frames,
            ScreenshotDirectory = flags.ScreenshotDirectory,
            ExitAfterSeconds = flags.ExitAfter,
        };
        using var window = new WindowHost(runtime, () => sample!.Draw(), options);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Close(c, window));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Close(c, window));
        runtime.Scenes.AddToBuild("Sample", scene =>
        {
            sample = scene.CreateRoot("Sample").AddComponent<SampleScreen>();
            sample.Mode = flags.Sample ?? "still";
        });
        runtime.Scenes.Load("Sample");
        window.Run();
        return 0;
    }

    private static void Close(PosixSignalContext context, WindowHost window)
    {
        // A signal ends the loop like the close button does, so the window and the stores shut down cleanly.
        context.Cancel = true;
        window.RequestClose();
    }

    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "dating");
    }
}
