using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// Shows a changed rectangle of the back buffer in the window without swapping buffers (GLX_MESA_copy_sub_buffer).
/// The back buffer is never swapped away, so it keeps the whole picture and a frame repaints only what changed.
/// Null from <see cref="TryCreate"/> where the extension is missing; the window then swaps whole frames.
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private const string Glx = "libGL.so.1";
    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copySubBuffer;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = copySubBuffer;
    }

    /// <summary>The presenter for the window whose context is current, or null when the extension is not there.</summary>
    public static SubBufferPresenter? TryCreate()
    {
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                return null;
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            var fn = glXGetProcAddressARB("glXCopySubBufferMESA");
            return fn == 0 ? null : new SubBufferPresenter(display, drawable, (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)fn);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows a rectangle (top-left origin, pixels) of the back buffer in a window of the given height.</summary>
    public void Present(RectF r, int windowHeight)
    {
        var x = (int)r.X;
        var y = (int)r.Y;
        var w = (int)MathF.Ceiling(r.Right) - x;
        var h = (int)MathF.Ceiling(r.Bottom) - y;
        // GLX counts rows from the bottom; the copy flushes the GL commands before it.
        copySubBuffer(display, drawable, x, windowHeight - (y + h), w, h);
    }

    [LibraryImport(Glx)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Glx)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Glx)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Glx, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
