using System.Runtime.InteropServices;
using Dating.App;
using Dating.Desktop.Samples;
using Dating.Platform;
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
        if (flags.Sample != null && flags.Sample is not ("glyphs" or "bubbles") && !SampleScreen.Modes.Contains(flags.Sample))
        {
            Console.Error.WriteLine($"Unknown sample '{flags.Sample}'; known: glyphs, bubbles, {string.Join(", ", SampleScreen.Modes)}.");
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

    private static int Run(CommandLine flags, Runtime runtime)
    {
        // The embedded server starts first, so it comes up while the window opens and the fonts load: nobody can be
        // shown before it answers.
        using var server = flags.Sample == null && flags.NeedsEmbeddedServer ? EmbeddedServer.Start(runtime) : null;
        if (!DesktopGalleryPicker.TryRegister(runtime, flags.Picker, out var pickerError))
        {
            Console.Error.WriteLine(pickerError);
            return 2;
        }
        Ui.Install(runtime);
        // The fonts load while the window opens; the first frame would otherwise wait for them.
        Ui.PreloadFonts();
        var renderer = new UiRenderer(runtime);
        SampleScreen? sample = null;
        var options = new WindowOptions
        {
            ScreenshotPath = flags.Screenshot,
            ScreenshotAfterFrames = flags.Frames,
            ScreenshotDirectory = flags.ScreenshotDirectory,
            ExitAfterSeconds = flags.ExitAfter,
        };
        using var window = new WindowHost(runtime, () => sample?.Draw() ?? renderer.Build(), options);
        window.ScreenshotWritten += path => ScreenDescription.Write(runtime, path);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Close(c, window));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Close(c, window));
        // The app's scenes come up once the embedded server's address is known.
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
        window.Run();
        return 0;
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
            runtime.Log.Info($"People lists: {settings.FemaleUrl} and {settings.MaleUrl}");
            runtime.Scenes.Load(AppScenes.StartSceneName);
        });
    }

    private static void Close(PosixSignalContext context, WindowHost window)
    {
        // A signal ends the loop like the close button does, so the window and the stores shut down cleanly.
        context.Cancel = true;
        window.RequestClose();
    }
}
