using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// The textures of the pictures being drawn: uploaded when a picture is first drawn, uploaded again when its
/// version moves, and released when the picture is released or was not drawn in the last frame.
/// </summary>
internal sealed class TextureCache(DebugLog log) : IDisposable
{
    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> stale = [];
    private readonly HashSet<Picture> failed = new(ReferenceEqualityComparer.Instance);
    private int frame;
    private byte[] scratch = [];

    // False once the GL library could not be reached to make a one-channel texture read as coverage; coverage is then
    // uploaded as white RGBA with that alpha.
    private bool coverageInOneChannel = true;

    /// <summary>The number of textures held.</summary>
    public int Count => entries.Count;

    /// <summary>Bytes uploaded since start-up, for measurements.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Marks the start of a drawn frame.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// The texture of a picture for this frame, uploading it if needed, and whether every pixel of it is opaque;
    /// false when it cannot be drawn.
    /// </summary>
    public bool TryGet(Picture picture, out Texture2D texture, out bool opaque)
    {
        texture = default;
        opaque = false;
        var pixels = picture.Pixels;
        if (pixels == null || picture.Width <= 0 || picture.Height <= 0)
        {
            return false;
        }
        if (entries.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                var isOpaque = IsOpaque(picture, pixels);
                e.Opaque = Upload(e.Texture, picture, pixels, isOpaque) && isOpaque;
                e.Version = picture.Version;
            }
            e.Frame = frame;
            texture = e.Texture;
            opaque = e.Opaque;
            return true;
        }
        if (failed.Contains(picture))
        {
            return false;
        }
        opaque = IsOpaque(picture, pixels);
        var t = Create(picture, pixels, opaque);
        if (t.Id == 0)
        {
            failed.Add(picture);
            log.Error($"A picture of {picture.Width}x{picture.Height} could not be uploaded as a texture.");
            return false;
        }
        entries[picture] = new Entry { Texture = t, Version = picture.Version, Frame = frame, Opaque = opaque };
        texture = t;
        return true;
    }

    /// <summary>Releases the textures of pictures that were released or not drawn in this frame.</summary>
    public void EndFrame()
    {
        foreach (var (picture, e) in entries)
        {
            if (e.Frame != frame || picture.IsReleased)
            {
                stale.Add(picture);
            }
        }
        foreach (var picture in stale)
        {
            RL.UnloadTexture(entries[picture].Texture);
            entries.Remove(picture);
        }
        stale.Clear();
        failed.RemoveWhere(static p => p.IsReleased);
    }

    private unsafe Texture2D Create(Picture picture, byte[] pixels, bool opaque)
    {
        var format = FormatOf(picture);
        uint id;
        fixed (byte* p = Premultiplied(picture, pixels, opaque))
        {
            id = Rlgl.LoadTexture(p, picture.Width, picture.Height, format, 1);
        }
        UploadedBytes += pixels.Length;
        var t = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = format };
        if (id != 0)
        {
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            RL.SetTextureWrap(t, TextureWrap.Clamp);
            // The one channel is drawn as white with it as alpha, premultiplied: every channel reads it.
            if (format == PixelFormat.UncompressedGrayscale && !NativeGl.TryReadRedEverywhere(id))
            {
                RL.UnloadTexture(t);
                coverageInOneChannel = false;
                log.Error("The GL library cannot make a one-channel texture read as coverage; text is uploaded in RGBA.");
                return Create(picture, pixels, opaque);
            }
        }
        return t;
    }

    private unsafe bool Upload(Texture2D t, Picture picture, byte[] pixels, bool opaque)
    {
        if (picture.Width != t.Width || picture.Height != t.Height || FormatOf(picture) != t.Format)
        {
            return false;
        }
        fixed (byte* p = Premultiplied(picture, pixels, opaque))
        {
            Rlgl.UpdateTexture(t.Id, 0, 0, t.Width, t.Height, t.Format, p);
        }
        UploadedBytes += pixels.Length;
        return true;
    }

    private PixelFormat FormatOf(Picture picture) =>
        picture.Format == PictureFormat.Coverage && coverageInOneChannel ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    // The pixels as the window blends them. An opaque picture (a photo) and coverage are premultiplied as they are:
    // no copy of their pixels is needed.
    private byte[] Premultiplied(Picture picture, byte[] pixels, bool opaque)
    {
        if (picture.Format == PictureFormat.Coverage)
        {
            return coverageInOneChannel ? pixels : CoverageAsRgba(pixels);
        }
        return opaque || picture.Premultiplied ? pixels : Premultiply(pixels);
    }

    // White with the coverage as alpha, premultiplied: every channel is the coverage.
    private byte[] CoverageAsRgba(byte[] coverage)
    {
        var rgba = Scratch(coverage.Length * 4);
        for (var i = 0; i < coverage.Length; i++)
        {
            var c = coverage[i];
            rgba[i * 4] = c;
            rgba[i * 4 + 1] = c;
            rgba[i * 4 + 2] = c;
            rgba[i * 4 + 3] = c;
        }
        return rgba;
    }

    private static bool IsOpaque(Picture picture, byte[] pixels)
    {
        if (picture.Format != PictureFormat.Rgba)
        {
            return false;
        }
        // Four channels a pixel, alpha in the top byte of each little-endian word; a photo has millions of them.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        var alpha = new System.Numerics.Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i + System.Numerics.Vector<uint>.Count <= words.Length; i += System.Numerics.Vector<uint>.Count)
        {
            if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(words[i..]) & alpha, alpha))
            {
                return false;
            }
        }
        for (; i < words.Length; i++)
        {
            if ((words[i] & 0xFF000000u) != 0xFF000000u)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Pictures hold straight alpha; the window blends premultiplied so that filtering at the edge of a glyph or a
    /// cut-out does not pull in the colour of the transparent pixels around it. The copy goes into one buffer kept
    /// for the purpose (up to 4 MiB), so that uploads leave no large garbage behind; the buffer may be longer than the
    /// picture.
    /// </summary>
    private byte[] Premultiply(byte[] pixels)
    {
        var copy = Scratch(pixels.Length);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 255)
            {
                copy[i] = pixels[i];
                copy[i + 1] = pixels[i + 1];
                copy[i + 2] = pixels[i + 2];
            }
            else if (a != 0)
            {
                copy[i] = (byte)((pixels[i] * a + 127) / 255);
                copy[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
                copy[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            }
            else
            {
                copy[i] = 0;
                copy[i + 1] = 0;
                copy[i + 2] = 0;
            }
            copy[i + 3] = (byte)a;
        }
        return copy;
    }

    /// <summary>The largest premultiplied copy kept for reuse, in bytes (a picture of 1,024 x 1,024).</summary>
    private const int MaxKeptScratch = 1024 * 1024 * 4;

    // A buffer of at least the length: the kept one (grown as needed) up to its limit, a fresh one past it.
    private byte[] Scratch(int length)
    {
        if (length > MaxKeptScratch)
        {
            return new byte[length];
        }
        if (scratch.Length < length)
        {
            scratch = new byte[length];
        }
        return scratch;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            RL.UnloadTexture(e.Texture);
        }
        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int Frame;
        public bool Opaque;
    }
}
