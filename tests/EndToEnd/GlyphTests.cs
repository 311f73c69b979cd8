using Dating.Desktop.Samples;
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>Texts of several scripts and symbols drawn by the real window, with no missing-glyph boxes.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphTests(XDisplay display)
{
    [SkippableFact]
    public void EveryCharacterOfTheGridIsDrawnAndNoneAsTheMissingGlyph()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shot = Path.Combine(Path.GetTempPath(), $"dating-glyphs-{Guid.NewGuid():N}.png");
        using var app = AppRun.Start(display, ["--sample", "glyphs", "--screenshot", shot]);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(app.Lines, l => l.EndsWith("glyph sample: 0 glyphs missing outside the reference cell", StringComparison.Ordinal));
        using var png = Screenshot.Load(shot);
        File.Delete(shot);
        Assert.Equal((450, 900), (png.Width, png.Height));

        // The first cell holds a character no font has: what it shows is what a missing glyph looks like.
        var missing = Ink(png, 0);
        var problems = new List<string>();
        for (var i = 1; i < GlyphSample.Cells.Length; i++)
        {
            var ink = Ink(png, i);
            var count = ink.Cast<bool>().Count(b => b);
            if (count < 20)
            {
                problems.Add($"'{GlyphSample.Cells[i]}' (cell {i}) has almost no ink ({count} pixels)");
                continue;
            }
            var difference = Difference(ink, missing);
            if (difference < 0.3)
            {
                problems.Add($"'{GlyphSample.Cells[i]}' (cell {i}) looks like the missing glyph ({difference:P0} of its ink differs)");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));

        // The mixed line is drawn across its width (a line of boxes would pass the ink test, not the log line above).
        var lineInk = Enumerable.Range(10, 420).Count(x => Enumerable.Range(100, 60).Any(y => Dark(png, x, y)));
        Assert.True(lineInk > 250, $"the mixed line inks only {lineInk} columns");
    }

    private static bool Dark(Screenshot png, int x, int y)
    {
        var (r, g, b) = png.At(x, y);
        return r * 0.3 + g * 0.59 + b * 0.11 < 128;
    }

    /// <summary>The dark pixels of a cell (the window shows the 450 x 900 layout at its own size, one to one).</summary>
    private static bool[,] Ink(Screenshot png, int cell)
    {
        var r = GlyphSample.Cell(cell);
        var ink = new bool[(int)r.Width, (int)r.Height];
        for (var y = 0; y < (int)r.Height; y++)
        {
            for (var x = 0; x < (int)r.Width; x++)
            {
                ink[x, y] = Dark(png, (int)r.X + x, (int)r.Y + y);
            }
        }
        return ink;
    }

    /// <summary>The share of the inked pixels of either mask that the other lacks.</summary>
    private static double Difference(bool[,] a, bool[,] b)
    {
        int union = 0, differ = 0;
        for (var y = 0; y < a.GetLength(1); y++)
        {
            for (var x = 0; x < a.GetLength(0); x++)
            {
                if (a[x, y] || b[x, y])
                {
                    union++;
                    if (a[x, y] != b[x, y])
                    {
                        differ++;
                    }
                }
            }
        }
        return union == 0 ? 0 : (double)differ / union;
    }
}
