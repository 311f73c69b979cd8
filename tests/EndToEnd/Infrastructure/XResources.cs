using System.Runtime.InteropServices;
using System.Text;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// Sets the X resource database of a display (what xrdb does), e.g. "Xft.dpi: 192" for a high-density screen that
/// programs read their content scale from.
/// </summary>
public static partial class XResources
{
    private const string X11 = "libX11.so.6";
    private const nuint ResourceManager = 23;
    private const nuint StringType = 31;

    /// <summary>Replaces the display's resources with the given text.</summary>
    public static void Set(XDisplay display, string resources)
    {
        var dpy = XOpenDisplay(display.Name);
        if (dpy == 0)
        {
            throw new InvalidOperationException($"Cannot open display {display.Name}.");
        }
        try
        {
            var bytes = Encoding.ASCII.GetBytes(resources);
            XChangeProperty(dpy, XDefaultRootWindow(dpy), ResourceManager, StringType, 8, 0, bytes, bytes.Length);
            XSync(dpy, 0);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int elements);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
