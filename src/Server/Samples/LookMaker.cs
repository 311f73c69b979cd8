/*
 * Derives a sample person's colours and shapes from their id, sex and age, so that the same person
 * gets the same look again. Seed turns the id into a number, and For feeds it to a Random and
 * draws from the tables and colour ranges. Blend and Shade are the colour arithmetic, which the
 * painter uses too.
 */
using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>Chooses a stable look for a sample person from their identifier.</summary>
internal static class LookMaker
{
    /// <summary>
    /// The tables are indexed by random draws, so reordering or resizing one changes the looks of
    /// existing people.
    /// </summary>
    private static readonly SKColor[] Skins =
    [
        new(0xFF, 0xE0, 0xC8), new(0xF6, 0xCF, 0xB0), new(0xEC, 0xBC, 0x96), new(0xD8, 0xA3, 0x7B),
        new(0xC1, 0x8A, 0x62), new(0xA5, 0x70, 0x4C), new(0x8A, 0x58, 0x3A), new(0x6B, 0x43, 0x2C),
    ];

    private static readonly SKColor[] Hairs =
    [
        new(0x1E, 0x17, 0x14), new(0x3B, 0x25, 0x1A), new(0x5E, 0x3A, 0x22), new(0x8A, 0x4B, 0x2A),
        new(0xC9, 0x9A, 0x5B), new(0xE3, 0xC1, 0x7E), new(0xA8, 0x3E, 0x1F), new(0x2A, 0x1C, 0x30),
    ];

    private static readonly SKColor[] Eyes =
    [
        new(0x4A, 0x2E, 0x1C), new(0x2F, 0x5D, 0x8A), new(0x3E, 0x6B, 0x3A), new(0x6B, 0x4E, 0x2E), new(0x55, 0x66, 0x77),
    ];

    /// <summary>
    /// Long stands twice, so it is drawn two times in six; Short has the same double weight among
    /// the men's five.
    /// </summary>
    private static readonly HairStyle[] WomenStyles = [HairStyle.Long, HairStyle.Bob, HairStyle.Bun, HairStyle.Curly, HairStyle.Ponytail, HairStyle.Long];

    private static readonly HairStyle[] MenStyles = [HairStyle.Short, HairStyle.Buzz, HairStyle.Curly, HairStyle.Short, HairStyle.Bob];

    /// <summary>A seed that is the same on every machine and every run (string hashes are not).</summary>
    public static int Seed(string text)
    {
        // This is the 32-bit FNV-1a scheme, applied to whole UTF-16 chars instead of bytes; the
        // multiplication is meant to wrap.
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        // Clearing the top bit keeps the result from being negative.
        return (int)(hash & 0x7FFFFFFF);
    }

    public static Look For(SamplePerson person)
    {
        // The order of draws is part of the result: one more or one fewer shifts the later ones
        // and changes the look.
        var rng = new Random(Seed(person.Id));
        var female = person.Sex == "female";
        var hair = Hairs[rng.Next(Hairs.Length)];
        // The blend is 0.55 at 50 and 0.85 at 60, and Blend's clamp holds it at full silver from
        // about 65. Younger people have a one in twelve chance of dyed hair in any hue.
        if (person.Age >= 50)
        {
            // Greying with age: blend the hair colour towards silver.
            hair = Blend(hair, new SKColor(0xC8, 0xC8, 0xCC), 0.55f + ((person.Age - 50) * 0.03f));
        }
        else if (rng.Next(12) == 0)
        {
            hair = SKColor.FromHsv(rng.Next(360), 45, 75);
        }

        var style = female ? WomenStyles[rng.Next(WomenStyles.Length)] : MenStyles[rng.Next(MenStyles.Length)];
        if (!female && person.Age >= 45 && rng.Next(2) == 0)
        {
            style = HairStyle.Receding;
        }

        var hue = rng.Next(360);
        // Arguments are evaluated as written, so their order counts as well. The lip hue runs from
        // 352 over 360 to 7, hence the remainder.
        return new Look(
            Skin: Skins[rng.Next(Skins.Length)],
            Hair: hair,
            Eyes: Eyes[rng.Next(Eyes.Length)],
            Lips: female ? SKColor.FromHsv((352 + rng.Next(16)) % 360, 48 + rng.Next(16), 72 + rng.Next(10)) : SKColor.FromHsv(5, 35, 62),
            Clothes: SKColor.FromHsv((hue + 150 + rng.Next(60)) % 360, 35 + rng.Next(40), 55 + rng.Next(35)),
            HairStyle: style,
            Glasses: rng.Next(4) == 0,
            Beard: !female && rng.Next(3) == 0,
            Hue: hue);
    }

    public static SKColor Blend(SKColor a, SKColor b, float t)
    {
        // Without the clamp a share outside 0 to 1 could push a channel past the byte range.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + ((b.Red - a.Red) * t)),
            (byte)(a.Green + ((b.Green - a.Green) * t)),
            (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
            a.Alpha);
    }

    /// <summary>
    /// A factor of 0.7 goes 30% of the way to black, 1.15 goes 15% of the way to white, and 1
    /// leaves the colour as it is.
    /// </summary>
    public static SKColor Shade(SKColor c, float factor) =>
        factor < 1 ? Blend(c, SKColors.Black, 1 - factor) : Blend(c, SKColors.White, factor - 1);
}
