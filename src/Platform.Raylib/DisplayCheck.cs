using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// Whether an X display can be opened. The window library does not survive failing to open one (it crashes the
/// process), so the host asks first and can say what is wrong.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a display opens; otherwise why the window cannot be shown.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return string.IsNullOrEmpty(name)
                    ? "No display to open the window on: DISPLAY is not set (start the app from a desktop session, or under xvfb-run)."
                    : $"The display {name} cannot be opened, so the window cannot be shown.";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed, so the window cannot be shown.";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
