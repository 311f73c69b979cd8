using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// Connects the window library to the X display before raylib makes its window. raylib carries on when the window
/// library cannot connect and then calls into GL through null pointers, so the window is only made once the library
/// holds its connection (raylib's own start-up then finds it made). A display that refuses for a moment, as one does
/// when many clients start at once, is asked again for a while before the window counts as unavailable.
/// </summary>
internal static partial class DisplayConnection
{
    private const string X11 = "libX11.so.6";
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LongestPause = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Connects, asking again until <paramref name="patience"/> has passed while the display refuses; null once
    /// connected, otherwise why the window cannot be shown (for the user).
    /// </summary>
    public static string? Open(DebugLog log, TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "No display to open the window on: DISPLAY is not set (start the app from a desktop session, or under xvfb-run).";
        }
        var watch = Stopwatch.StartNew();
        var pause = FirstPause;
        for (var attempt = 1; ; attempt++)
        {
            string reason;
            try
            {
                reason = TryOnce();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "The X11 library (libX11.so.6) is not installed, so the window cannot be shown.";
            }
            if (reason.Length == 0)
            {
                if (attempt > 1)
                {
                    log.Info($"The display {name} accepted the window after {attempt} attempts in {watch.Elapsed.TotalSeconds:0.0#} s.");
                }
                return null;
            }
            if (watch.Elapsed >= patience)
            {
                log.Error($"The display {name} refused {attempt} attempts in {watch.Elapsed.TotalSeconds:0.0#} s; the last: {reason}.");
                return $"The display {name} cannot be opened, so the window cannot be shown.";
            }
            if (attempt == 1)
            {
                log.Info($"The display {name} refused the window ({reason}); trying again for up to {patience.TotalSeconds:0.#} s.");
            }
            Thread.Sleep(pause);
            pause = pause * 2 < LongestPause ? pause * 2 : LongestPause;
        }
    }

    // An empty text once the window library is connected; otherwise what refused.
    private static string TryOnce()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return "no connection";
        }
        XCloseDisplay(display);
        // Without the window library's own functions raylib connects it later, which a refusal can still hit.
        if (GlfwFunctions.At == null || GlfwFunctions.Init())
        {
            return "";
        }
        return GlfwFunctions.LastError() is { Length: > 0 } error ? error : "the window library did not start";
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
