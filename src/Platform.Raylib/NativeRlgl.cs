using System.Runtime.InteropServices;

namespace Dating.Platform.Raylib;

/// <summary>rlgl entry points that the binding leaves out or declares wrongly.</summary>
internal static partial class NativeRlgl
{
    /// <summary>GL_READ_FRAMEBUFFER.</summary>
    public const uint ReadFramebuffer = 0x8CA8;

    /// <summary>GL_DRAW_FRAMEBUFFER.</summary>
    public const uint DrawFramebuffer = 0x8CA9;

    /// <summary>GL_FRAMEBUFFER.</summary>
    public const uint Framebuffer = 0x8D40;

    /// <summary>GL_COLOR_BUFFER_BIT.</summary>
    public const int ColorBufferBit = 0x4000;

    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
