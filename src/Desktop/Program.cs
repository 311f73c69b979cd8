using System.Runtime.InteropServices;
using Dating.App;
using Dating.Desktop.Samples;
using Dating.Platform;
using Dating.Platform.Accessibility.AtSpi;
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Raylib;
using Dating.Platform.Ui;

namespace Dating.Desktop;

/// <summary>The executable: flags, the data-directory lock, the services, the window and the start scene.</summary>
public static class Program
{
    /// <summary>
    /// Entry point. Exit codes: 0 closed normally, 1 failed, 2 bad arguments, 3 data directory in use or unusable,
    /// 4 no display to show the window on.
    /// </summary>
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
        if (flags.Sample != null && flags.Sample is not ("glyphs" or "bubbles" or "controls") && !SampleScreen.Modes.Contains(flags.Sample))
        {
            Console.Error.WriteLine($"Unknown sample '{flags.Sample}'; known: glyphs, bubbles, controls, {string.Join(", ", SampleScreen.Modes)}.");
            return 2;
        }
        WindowHost.PrepareToOpen();
        var services = DesktopServices.Begin(flags.DataDirectory, out var dataLock, out var lockMessage);
        if (services == null)
        {
            // The running one comes to the front; this one says why it goes and goes.
            if (InstanceChannel.Ring(AppPaths.ResolveDataDirectory(flags.DataDirectory)))
            {
                Console.Error.WriteLine("The app is already running; its window was brought to the front.");
            }
            Console.Error.WriteLine(lockMessage);
            return 3;
        }
        using (dataLock)
        using (var doorbell = InstanceChannel.Listen(services.Directories.DataDirectory, services.Log))
        {
            using var runtime = new Runtime(services);
            try
            {
                return Run(flags, runtime, doorbell);
            }
            catch (WindowUnavailableException e)
            {
                services.Log.Error(e.Message);
                return 4;
            }
            catch (Exception e)
            {
                services.Log.Error($"The app stopped: {e}");
                return 1;
            }
        }
    }

    private static int Run(CommandLine flags, Runtime runtime, InstanceChannel doorbell)
    {
        if (!DesktopGalleryPicker.TryRegister(runtime, flags.Picker, out var pickerError))
        {
            Console.Error.WriteLine(pickerError);
            return 2;
        }
        // The embedded server starts first, so it comes up while the window opens: nobody can be shown before it
        // answers.
        using var server = flags.Sample == null && flags.NeedsEmbeddedServer ? EmbeddedServer.Start(runtime) : null;
        var options = new WindowOptions
        {
            ScreenshotPath = flags.Screenshot,
            ScreenshotAfterFrames = flags.Frames,
            ScreenshotDirectory = flags.ScreenshotDirectory,
            ExitAfterSeconds = flags.ExitAfter,
        };
        // Opening the window holds this thread for about a tenth of a second. Meanwhile another thread opens the
        // stores, brings the scenes up and runs their first frames, so the people list is on its way before the
        // first frame is drawn. The runtime is handed over once the window is open; only one thread steps it.
        runtime.ShowsFrames = true;
        using var windowOpen = new ManualResetEventSlim();
        var preparing = Task.Factory.StartNew(() => Prepare(flags, runtime, server, windowOpen), CancellationToken.None, TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default);
        // A signal that comes while the window is still opening closes it as soon as it is open: the window may already
        // be shown by then.
        WindowHost? window = null;
        var closeAsked = false;
        void Close(PosixSignalContext context)
        {
            // A signal ends the loop like the close button does, so the window and the stores shut down cleanly.
            context.Cancel = true;
            Volatile.Write(ref closeAsked, true);
            Volatile.Read(ref window)?.RequestClose();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        WindowHost opened;
        SampleScreen? sample;
        try
        {
            opened = new WindowHost(runtime.Log, options);
            Volatile.Write(ref window, opened);
            if (Volatile.Read(ref closeAsked))
            {
                opened.RequestClose();
            }
            // The GL driver builds its programs while the other thread is still at work.
            opened.WarmUp();
        }
        finally
        {
            windowOpen.Set();
            sample = preparing.GetAwaiter().GetResult();
        }
        using (opened)
        {
            // Served only where the desktop runs an accessibility bus; found beside the frames, it costs the start nothing.
            using var accessibility = AtSpiBridge.Start(runtime, "Dating", options.Title);
            accessibility.WindowOrigin = opened.ScreenPosition;
            opened.ScreenshotWritten += path => ScreenDescription.Write(runtime, path);
            doorbell.Rung += opened.RequestFront;
            TextSize.For(runtime).Start(TextSize.FromDesktop(Environment.GetEnvironmentVariable, opened.Scale));
            var renderer = new UiRenderer(runtime);
            opened.Run(runtime, () => sample?.Draw() ?? renderer.Build());
            runtime.Quit();
        }
        return 0;
    }

    // The part of the start-up that needs no window, run beside its opening; returns the sample screen when one runs.
    private static SampleScreen? Prepare(CommandLine flags, Runtime runtime, EmbeddedServer? server, ManualResetEventSlim windowOpen)
    {
        DesktopServices.OpenStores(runtime.Services);
        Ui.Install(runtime);
        // The fonts load on their own thread; the first text layout would otherwise wait for them.
        Ui.PreloadFonts();
        SampleScreen? sample = null;
        switch (flags.Sample)
        {
            case "glyphs":
                runtime.Scenes.AddToBuild("Glyphs", GlyphSample.Build);
                runtime.Scenes.Load("Glyphs");
                break;
            case "bubbles":
                runtime.Scenes.AddToBuild("Bubbles", BubblesSample.Build);
                runtime.Scenes.Load("Bubbles");
                break;
            case "controls":
                runtime.Scenes.AddToBuild("Controls", ControlsSample.Build);
                runtime.Scenes.Load("Controls");
                break;
            case { } mode:
                runtime.Scenes.AddToBuild("Sample", scene =>
                {
                    sample = scene.CreateRoot("Sample").AddComponent<SampleScreen>();
                    sample.Mode = mode;
                });
                runtime.Scenes.Load("Sample");
                break;
            default:
                StartApp(flags, runtime, server);
                break;
        }
        // Frames before there is a window to draw them in: scenes load, tasks start, requests go out and their
        // answers are taken up as they come.
        while (!windowOpen.IsSet)
        {
            runtime.Step();
            runtime.Services.Background.WaitForProgress(TimeSpan.FromMilliseconds(4));
        }
        return sample;
    }

    private static void StartApp(CommandLine flags, Runtime runtime, EmbeddedServer? server)
    {
        var settings = new MainSceneSettings { AdNetworkUrl = flags.Ads ?? "" };
        AppScenes.AddToBuild(runtime.Scenes, settings);
        if (server == null)
        {
            settings.FemaleUrl = flags.EffectiveFemaleUrl!;
            settings.MaleUrl = flags.EffectiveMaleUrl!;
            runtime.Scenes.Load(AppScenes.StartSceneName);
            return;
        }
        server.WhenReady(runtime, baseUrl =>
        {
            if (baseUrl != null)
            {
                var own = MainSceneSettings.ForServer(baseUrl);
                settings.FemaleUrl = flags.EffectiveFemaleUrl ?? own.FemaleUrl;
                settings.MaleUrl = flags.EffectiveMaleUrl ?? own.MaleUrl;
            }
            runtime.Log.Info($"People lists: {LogText.Url(settings.FemaleUrl)} and {LogText.Url(settings.MaleUrl)}");
            runtime.Scenes.Load(AppScenes.StartSceneName);
        });
    }

}
