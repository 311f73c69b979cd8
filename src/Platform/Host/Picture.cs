namespace Dating.Platform;

/// <summary>
/// A decoded picture: width, height and RGBA pixels (8 bits a channel, rows top to bottom, straight alpha unless
/// <see cref="Premultiplied"/> says otherwise).
/// The window uploads it as a texture when first drawn and releases the texture when the picture is released.
/// </summary>
public sealed class Picture
{
    /// <summary>Wraps pixels of the given size.</summary>
    public Picture(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>
    /// True when the colour channels are already multiplied by alpha (the glyph pages, white coverage written as
    /// it is drawn), so the window uploads the pixels without making a premultiplied copy.
    /// </summary>
    public bool Premultiplied { get; init; }

    /// <summary>The pixels; null once released.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Moves when the pixels change, so the window uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>True once released: its pixels are gone and its texture is freed at the next draw.</summary>
    public bool IsReleased => Pixels == null;

    /// <summary>Notes that the pixels were changed in place.</summary>
    public void Touch() => Version++;

    /// <summary>Drops the pixels; the picture can no longer be drawn.</summary>
    public void Release()
    {
        Pixels = null;
        Version++;
    }
}
