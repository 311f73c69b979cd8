namespace Dating.Platform;

/// <summary>
/// The size a picture is decoded at: scaled down, keeping its aspect, until its longest side is at most
/// <see cref="MaxSide"/> (0 or less: no limit) and, when a box to cover is given, no further than it still covers
/// that box (a photo shown filling a frame needs no more pixels than the frame has); never enlarged.
/// An int converts to the size with that longest side.
/// </summary>
/// <param name="MaxSide">The longest side allowed; 0 or less for none.</param>
/// <param name="CoverWidth">The width of the box the picture must still cover; 0 for no box.</param>
/// <param name="CoverHeight">The height of the box the picture must still cover; 0 for no box.</param>
public readonly record struct PictureSize(int MaxSide, int CoverWidth = 0, int CoverHeight = 0)
{
    /// <summary>The size whose longest side is at most <paramref name="maxSide"/>.</summary>
    public static implicit operator PictureSize(int maxSide) => new(maxSide);

    /// <summary>The size with this longest side (the named form of the conversion from int).</summary>
    public static PictureSize FromInt32(int maxSide) => new(maxSide);

    /// <summary>The width and height a picture of the given size is decoded at.</summary>
    public (int Width, int Height) For(int width, int height)
    {
        var scale = 1.0;
        var longest = Math.Max(width, height);
        if (MaxSide > 0 && longest > MaxSide)
        {
            scale = (double)MaxSide / longest;
        }
        var covering = false;
        if (CoverWidth > 0 && CoverHeight > 0 && width > 0 && height > 0)
        {
            var cover = Math.Max((double)CoverWidth / width, (double)CoverHeight / height);
            covering = cover < scale;
            scale = Math.Min(scale, cover);
        }
        if (scale >= 1)
        {
            return (width, height);
        }
        // Scaled to cover the box, the sides are rounded up so the box is never missed by a pixel.
        return covering
            ? (Math.Max(1, (int)Math.Ceiling(width * scale - 1e-6)), Math.Max(1, (int)Math.Ceiling(height * scale - 1e-6)))
            : (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
