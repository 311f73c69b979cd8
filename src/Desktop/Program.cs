using System.Runtime.InteropServices;
using Dating.Desktop.Samples;
using Dating.Platform;
using Dating.Platform.Raylib;

namespace Dating.Desktop;

/// <summary>The executable: flags, the data-directory lock, the services, the window and the start scene.</summary>
public static class Program
{
    /// <summary>Entry point. Exit codes: 0 closed normally, 1 failed, 2 bad arguments, 3 data directory in use or unusable.</summary>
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
        var services = DesktopServices.Create(flags.DataDirectory, out var dataLock, out var lockMessage);
        if (services == null)
        {
            Console.Error.WriteLine(lockMessage);
            return 3;
        }
        using (dataLock)
        {
            using var runtime = new Runtime(services);
            try
            {
                return Run(flags, runtime);
            }
            catch (Exception e)
            {
                services.Log.Error($"The app stopped: {e}");
                return 1;
            }
        }
    }

    private static int Run(CommandLine flags, Runtime runtime)
    {
        SampleScreen? sample = null;
        var blank = new Dating.Platform.Ui.DrawList();
        var options = new WindowOptions
        {
            ScreenshotPath = flags.Screenshot,
            ScreenshotAfterFrames = flags.Frames,
            ScreenshotDirectory = flags.ScreenshotDirectory,
            ExitAfterSeconds = flags.ExitAfter,
        };
        using var window = new WindowHost(runtime, () => sample?.Draw() ?? blank, options);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Close(c, window));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Close(c, window));
        // The embedded server starts now, beside the window that is already open, and the scene comes up once its
        // address is known.
        using var server = flags.Sample == null && flags.NeedsEmbeddedServer ? EmbeddedServer.Start(runtime) : null;
        runtime.Scenes.AddToBuild("Sample", scene =>
        {
            sample = scene.CreateRoot("Sample").AddComponent<SampleScreen>();
            sample.Mode = flags.Sample ?? "still";
        });
        if (server != null)
        {
            server.WhenReady(runtime, baseUrl =>
            {
                runtime.Log.Info($"Lists: {flags.EffectiveFemaleUrl ?? baseUrl + "/people/female"} and {flags.EffectiveMaleUrl ?? baseUrl + "/people/male"}");
                runtime.Scenes.Load("Sample");
            });
        }
        else
        {
            runtime.Scenes.Load("Sample");
        }
        window.Run();
        return 0;
    }

    private static void Close(PosixSignalContext context, WindowHost window)
    {
        // A signal ends the loop like the close button does, so the window and the stores shut down cleanly.
        context.Cancel = true;
        window.RequestClose();
    }
}
