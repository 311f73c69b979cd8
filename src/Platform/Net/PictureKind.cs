namespace Dating.Platform;

/// <summary>
/// Names the kind of picture file from its first bytes, for the kinds people do send but the codec cannot read,
/// so that the log can say "not supported" rather than "not a picture".
/// </summary>
internal static class PictureKind
{
    /// <summary>The kind's name (such as "lossless JPEG" or "HEIF"), or null when the bytes are no kind known here.</summary>
    public static string? Unsupported(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return JpegProcess(b);
        }
        if (b.Length >= 12 && b[4..8].SequenceEqual("ftyp"u8))
        {
            var brand = b[8..12];
            return brand.SequenceEqual("avif"u8) || brand.SequenceEqual("avis"u8) ? "AVIF"
                : brand.SequenceEqual("heic"u8) || brand.SequenceEqual("heix"u8) || brand.SequenceEqual("mif1"u8) || brand.SequenceEqual("msf1"u8) ? "HEIF"
                : brand.SequenceEqual("jxl "u8) ? "JPEG XL"
                : null;
        }
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0x0A]) || b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0, 0x0C, 0x4A, 0x58, 0x4C, 0x20]))
        {
            return "JPEG XL";
        }
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0x4F, 0xFF, 0x51]) || b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0, 0x0C, 0x6A, 0x50, 0x20, 0x20]))
        {
            return "JPEG 2000";
        }
        if (b.StartsWith("II*\0"u8) || b.StartsWith("MM\0*"u8))
        {
            return "TIFF";
        }
        return b.StartsWith("8BPS"u8) ? "Photoshop"
            : b.StartsWith("%PDF"u8) ? "PDF"
            : null;
    }

    // The frame marker says which JPEG process made the file; the codec reads baseline and progressive ones only.
    private static string? JpegProcess(ReadOnlySpan<byte> b)
    {
        var i = 2;
        while (i + 4 <= b.Length && b[i] == 0xFF)
        {
            var marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            switch (marker)
            {
                case 0xC3 or 0xC7 or 0xCB or 0xCF:
                    return "lossless JPEG";
                case 0xC5 or 0xC6 or 0xCD or 0xCE:
                    return "hierarchical JPEG";
                case 0xC0 or 0xC1 or 0xC2 or 0xC9 or 0xCA or 0xDA:
                    return null;
            }
            i += 2 + ((b[i + 2] << 8) | b[i + 3]);
        }
        return null;
    }
}
