namespace Dating.Platform;

/// <summary>
/// A decoded picture: width, height and RGBA pixels (8 bits a channel, rows top to bottom, straight alpha unless
/// <see cref="Premultiplied"/> says otherwise), or one coverage byte a pixel (<see cref="PictureFormat.Coverage"/>).
/// The window uploads it as a texture when first drawn and releases the texture when the picture is released.
/// A picture may be made with a routine that draws its pixels when they are first asked for, so a picture that is
/// never shown costs no memory.
/// </summary>
public sealed class Picture
{
    private byte[]? pixels;
    private Func<byte[]>? drawPixels;
    private bool released;

    /// <summary>Wraps RGBA pixels of the given size.</summary>
    public Picture(int width, int height, byte[] pixels)
        : this(width, height, pixels, PictureFormat.Rgba)
    {
    }

    /// <summary>Wraps pixels of the given size and format.</summary>
    public Picture(int width, int height, byte[] pixels, PictureFormat format)
    {
        Format = format;
        if (pixels.Length != width * height * BytesPerPixel)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(pixels));
        }
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A picture of the given size whose pixels are drawn by the routine when they are first asked for.</summary>
    public Picture(int width, int height, Func<byte[]> drawPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        this.drawPixels = drawPixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>How the pixels are stored; pictures drawn on demand are RGBA.</summary>
    public PictureFormat Format { get; }

    /// <summary>Bytes a pixel in <see cref="Pixels"/>.</summary>
    public int BytesPerPixel => Format == PictureFormat.Coverage ? 1 : 4;

    /// <summary>
    /// True when the colour channels are already multiplied by alpha (the pictures the project draws, as the canvas
    /// draws them), so the window uploads the pixels without making a premultiplied copy. Coverage is premultiplied
    /// by nature whatever this says.
    /// </summary>
    public bool Premultiplied { get; init; }

    /// <summary>The pixels (drawn now if they are drawn on demand); null once released.</summary>
    public byte[]? Pixels
    {
        get
        {
            if (drawPixels is { } draw)
            {
                drawPixels = null;
                var drawn = draw();
                if (drawn.Length != Width * Height * 4)
                {
                    throw new InvalidOperationException("The drawn pixels do not match the size.");
                }
                pixels = drawn;
            }
            return pixels;
        }
    }

    /// <summary>Moves when the pixels change, so the window uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>True once released: its pixels are gone and its texture is freed at the next draw.</summary>
    public bool IsReleased => released;

    /// <summary>Notes that the pixels were changed in place.</summary>
    public void Touch() => Version++;

    /// <summary>Drops the pixels; the picture can no longer be drawn.</summary>
    public void Release()
    {
        released = true;
        pixels = null;
        drawPixels = null;
        Version++;
    }
}
