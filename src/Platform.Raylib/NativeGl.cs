using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>GL calls that raylib has no wrapper for, made on the window's current context.</summary>
internal static partial class NativeGl
{
    private const string Gl = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int Red = 0x1903;

    /// <summary>
    /// Makes every channel of a one-channel texture read its one channel (red, green, blue and alpha); false when the
    /// GL library cannot be reached.
    /// </summary>
    public static bool TryReadRedEverywhere(uint texture)
    {
        Span<int> swizzle = [Red, Red, Red, Red];
        try
        {
            glBindTexture(Texture2D, texture);
            glTexParameteriv(Texture2D, TextureSwizzleRgba, ref MemoryMarshal.GetReference(swizzle));
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Gl)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Gl)]
    private static partial void glTexParameteriv(int target, int name, ref int values);
}
