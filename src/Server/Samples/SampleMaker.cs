using Dating.Server.People;
using SkiaSharp;

namespace Dating.Server.Samples;

/// <summary>Draws the sample people and their photos into a data folder.</summary>
public static class SampleMaker
{
    private static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    ];

    /// <summary>Writes "female.json", "male.json" and "photos/" into <paramref name="target"/>; returns the number of photos drawn.</summary>
    public static int Write(string target)
    {
        var folder = new PeopleFolder(target);
        Directory.CreateDirectory(folder.PhotoDirectory);
        using var typeface = FindTypeface();
        if (typeface == null)
        {
            Console.Error.WriteLine("No font with Latin, Greek and Cyrillic letters was found; the photos carry no names.");
        }

        var painter = new PortraitPainter(typeface);
        var count = 0;
        foreach (var (list, people) in new[] { ("female", SamplePeople.Women), ("male", SamplePeople.Men) })
        {
            foreach (var person in people)
            {
                var look = LookMaker.For(person);
                var names = person.PhotoNames;
                for (var i = 0; i < names.Count; i++)
                {
                    File.WriteAllBytes(Path.Combine(folder.PhotoDirectory, names[i]), painter.Paint(person, look, i));
                    count++;
                }
            }

            folder.Write(list, [.. people.Select(p => new PersonRecord { Id = p.Id, Name = p.Name, Age = p.Age, Sex = p.Sex, Photos = [.. p.PhotoNames] })]);
        }

        return count;
    }

    // The names need Greek and Cyrillic letters, which not every font has.
    private static SKTypeface? FindTypeface()
    {
        const string probe = "ÉéłøΑθηνάДмитрий";
        foreach (var file in FontFiles)
        {
            if (File.Exists(file))
            {
                var typeface = SKTypeface.FromFile(file);
                if (typeface != null && typeface.ContainsGlyphs(probe))
                {
                    return typeface;
                }

                typeface?.Dispose();
            }
        }

        var fallback = SKFontManager.Default.MatchFamily("DejaVu Sans", SKFontStyle.Bold);
        return fallback != null && fallback.ContainsGlyphs(probe) ? fallback : null;
    }
}
