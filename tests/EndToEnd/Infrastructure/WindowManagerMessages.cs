using System.Globalization;
using System.Runtime.InteropServices;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// What a window manager sends when the user clicks a window's close button: a WM_DELETE_WINDOW client message.
/// The test display has no window manager, so the tests send it themselves through Xlib.
/// </summary>
public static partial class WindowManagerMessages
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>Asks the window to close, as its close button would.</summary>
    public static void RequestClose(XDisplay display, string window)
    {
        var dpy = XOpenDisplay(display.Name);
        if (dpy == 0)
        {
            throw new InvalidOperationException($"Cannot open display {display.Name}.");
        }
        try
        {
            var id = (nuint)ulong.Parse(window, CultureInfo.InvariantCulture);
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            // An XClientMessageEvent inside the 192-byte XEvent union, laid out as on 64-bit Linux.
            var e = new byte[192];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)dpy);
            BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)id);
            BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
            if (XSendEvent(dpy, id, 0, 0, e) == 0)
            {
                throw new InvalidOperationException("The close request could not be sent.");
            }
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, byte[] e);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
