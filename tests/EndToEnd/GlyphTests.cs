using Dating.Desktop.Samples;
using Dating.EndToEnd.Infrastructure;

namespace Dating.EndToEnd;

/// <summary>
/// Texts of several scripts and symbols drawn by the real window, with no missing-glyph boxes, and names in their own
/// scripts drawn as another renderer (pango-view) draws them.
/// </summary>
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

    [SkippableFact]
    public void EveryNameIsInkedAsPangoViewDrawsItInWidthAndShape()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var pango = Tools.Find("pango-view");
        Skip.If(pango == null, "pango-view (pango1.0-tools) is not installed");
        var shot = Path.Combine(Path.GetTempPath(), $"dating-names-{Guid.NewGuid():N}.png");
        using var app = AppRun.Start(display, ["--sample", "glyphs", "--screenshot", shot]);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        using var png = Screenshot.Load(shot);
        File.Delete(shot);

        var problems = new List<string>();
        for (var i = 0; i < GlyphSample.Names.Length; i++)
        {
            var name = GlyphSample.Names[i];
            var row = GlyphSample.NameRow(i);
            var ours = InkBox(png, (int)row.X, (int)row.Y, (int)row.Width, (int)row.Height);
            using var reference = Pango(pango!, name);
            var theirs = InkBox(reference, 0, 0, reference.Width, reference.Height);
            if (ours.Mask == null || theirs.Mask == null)
            {
                problems.Add($"\"{name}\": no ink (ours {ours.Width} wide, pango-view's {theirs.Width})");
                continue;
            }
            var width = (double)ours.Width / theirs.Width;
            var height = (double)ours.Height / theirs.Height;
            var shape = ShapeDifference(ours.Mask, Scaled(theirs.Mask, ours.Width, ours.Height));
            // The right drawing differs by at most about 0.2 here; the characters in reverse order by 0.35 and more.
            if (Math.Abs(width - 1) > 0.06 || Math.Abs(height - 1) > 0.12 || shape > 0.3)
            {
                problems.Add($"\"{name}\": {ours.Width} x {ours.Height} against pango-view's {theirs.Width} x {theirs.Height}, {shape:P0} of the ink differs");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    // The same text drawn by pango-view at the same pixel size, black on white, through the system's fonts.
    private static Screenshot Pango(string tool, string text)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dating-pango-{Guid.NewGuid():N}.png");
        var psi = new System.Diagnostics.ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-q", "--pixels", $"--font=DejaVu Sans {GlyphSample.NameSize}", "--margin=8", "--background=white", "--foreground=black", $"--text={text}", "-o", file })
        {
            psi.ArgumentList.Add(a);
        }
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            var errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, $"pango-view failed on \"{text}\": {errors}");
        }
        try
        {
            return Screenshot.Load(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The pixels of an area that are not (nearly) white, cut to their bounding box; colour ink (emoji) counts too.
    private static (int Width, int Height, bool[,]? Mask) InkBox(Screenshot png, int x0, int y0, int w, int h)
    {
        bool Inked(int x, int y)
        {
            var (r, g, b) = png.At(x, y);
            return r + g + b < 3 * 255 - 120;
        }
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (Inked(x, y))
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }
        if (right < 0)
        {
            return (0, 0, null);
        }
        var mask = new bool[right - left + 1, bottom - top + 1];
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                mask[x - left, y - top] = Inked(x, y);
            }
        }
        return (mask.GetLength(0), mask.GetLength(1), mask);
    }

    // How far two masks of one size differ in where their ink lies, cell by cell of 4 x 4 pixels: 0 for the same
    // drawing, near 1 for unrelated ones. Cells even out the antialiasing and hinting two renderers differ in.
    private static double ShapeDifference(bool[,] a, bool[,] b)
    {
        const int cell = 4;
        var columns = (a.GetLength(0) + cell - 1) / cell;
        var rows = (a.GetLength(1) + cell - 1) / cell;
        var da = new int[columns, rows];
        var db = new int[columns, rows];
        for (var y = 0; y < a.GetLength(1); y++)
        {
            for (var x = 0; x < a.GetLength(0); x++)
            {
                da[x / cell, y / cell] += a[x, y] ? 1 : 0;
                db[x / cell, y / cell] += b[x, y] ? 1 : 0;
            }
        }
        double differ = 0, total = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                differ += Math.Abs(da[x, y] - db[x, y]);
                total += da[x, y] + db[x, y];
            }
        }
        return total == 0 ? 0 : differ / total;
    }

    // A mask stretched to another size, nearest pixel.
    private static bool[,] Scaled(bool[,] mask, int width, int height)
    {
        var scaled = new bool[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                scaled[x, y] = mask[Math.Min(mask.GetLength(0) - 1, x * mask.GetLength(0) / width), Math.Min(mask.GetLength(1) - 1, y * mask.GetLength(1) / height)];
            }
        }
        return scaled;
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
