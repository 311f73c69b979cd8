namespace Dating.Platform;

/// <summary>How a picture's pixels are stored.</summary>
public enum PictureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue and alpha.</summary>
    Rgba,

    /// <summary>
    /// One byte a pixel: how much of it white covers (the glyph pages). Drawn as white with that alpha, tinted by the
    /// colour it is drawn in; a quarter of the memory of the same page in RGBA.
    /// </summary>
    Coverage,
}
