using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>
/// Settings for Mesa's software renderer, used where there is no GPU (a virtual display, a remote session). It
/// starts one rasterising thread per core, and for a phone-sized window waking them all every frame costs more CPU
/// than the pixels do; two threads draw such a window in a fraction of a frame. The user's own setting wins.
/// </summary>
internal static partial class SoftwareRenderer
{
    /// <summary>The rasterising threads used unless LP_NUM_THREADS says otherwise.</summary>
    public const string Threads = "2";

    /// <summary>Sets the defaults in the process environment; call before the window (and the GL library) opens.</summary>
    public static void ApplyDefaults()
    {
        try
        {
            // The native environment, which the GL driver reads; the runtime's own copy would not reach it.
            setenv("LP_NUM_THREADS", Threads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
