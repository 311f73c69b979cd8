using System.Globalization;
using System.Runtime.InteropServices;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// Reads single pixels of what the X server shows of a window, a fraction of a millisecond each, so that a test can
/// watch a screen that is up for too short a time for a screenshot (a loading screen). X errors (a window not yet
/// mapped, or gone) read as no pixel instead of ending the test process, as Xlib's default handler would.
/// </summary>
public sealed unsafe partial class ShownPixels : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private readonly nint dpy;
    private readonly nuint window;
    private readonly nint previousHandler;

    /// <summary>Opens the display for reading the window's pixels.</summary>
    public ShownPixels(XDisplay display, string window)
    {
        dpy = XOpenDisplay(display.Name);
        if (dpy == 0)
        {
            throw new InvalidOperationException($"Cannot open display {display.Name}.");
        }
        this.window = (nuint)ulong.Parse(window, CultureInfo.InvariantCulture);
        previousHandler = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
    }

    /// <summary>The colour shown at a point of the window, or null when the window cannot be read there.</summary>
    public (byte R, byte G, byte B)? At(int x, int y)
    {
        var image = XGetImage(dpy, window, x, y, 1, 1, nuint.MaxValue, ZPixmap);
        if (image == 0)
        {
            return null;
        }
        try
        {
            var p = XGetPixel(image, 0, 0);
            return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>True when the point shows a colour within the tolerance of "#rrggbb" on every channel.</summary>
    public bool Is(int x, int y, string hex, int tolerance)
    {
        if (At(x, y) is not { } c)
        {
            return false;
        }
        var e = SkiaSharp.SKColor.Parse(hex);
        return Math.Abs(c.R - e.Red) <= tolerance && Math.Abs(c.G - e.Green) <= tolerance && Math.Abs(c.B - e.Blue) <= tolerance;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        XSetErrorHandler(previousHandler);
        XCloseDisplay(dpy);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
