using SkiaSharp;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>A PNG screenshot read back for checks by pixel.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap bitmap;

    private Screenshot(SKBitmap bitmap) => this.bitmap = bitmap;

    /// <summary>Width in pixels.</summary>
    public int Width => bitmap.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => bitmap.Height;

    /// <summary>Reads a PNG file.</summary>
    public static Screenshot Load(string path)
    {
        var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable picture.");
        return new Screenshot(bitmap);
    }

    /// <summary>Waits for a screenshot file to appear (the app writes it whole, then renames it into place).</summary>
    public static Screenshot WaitFor(string path, AppRun app, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (watch.Elapsed > limit || app.HasExited)
            {
                throw new TimeoutException($"No screenshot at {path}. Output:{Environment.NewLine}{app.Output}");
            }
            Thread.Sleep(30);
        }
        return Load(path);
    }

    /// <summary>The colour at a pixel as (r, g, b).</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var c = bitmap.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>True when the pixel is within the tolerance of a colour given as "#rrggbb", on every channel.</summary>
    public bool Is(int x, int y, string hex, int tolerance = 3)
    {
        var (r, g, b) = At(x, y);
        var e = SKColor.Parse(hex);
        return Math.Abs(r - e.Red) <= tolerance && Math.Abs(g - e.Green) <= tolerance && Math.Abs(b - e.Blue) <= tolerance;
    }

    /// <summary>Checks pixels against expected colours and lists every mismatch (empty when all match).</summary>
    public List<string> Mismatches(IEnumerable<(string What, int X, int Y, string Hex)> probes, int tolerance = 3)
    {
        var wrong = new List<string>();
        foreach (var (what, x, y, hex) in probes)
        {
            if (!Is(x, y, hex, tolerance))
            {
                var (r, g, b) = At(x, y);
                wrong.Add($"{what} at ({x},{y}): expected {hex}, found #{r:x2}{g:x2}{b:x2}");
            }
        }
        return wrong;
    }

    /// <summary>Fails with every mismatch listed when a pixel is not the colour expected.</summary>
    public void Expect(IEnumerable<(string What, int X, int Y, string Hex)> probes, int tolerance = 3)
    {
        var wrong = Mismatches(probes, tolerance);
        if (wrong.Count > 0)
        {
            Assert.Fail($"{wrong.Count} pixel(s) differ in the {Width}x{Height} screenshot:{Environment.NewLine}{string.Join(Environment.NewLine, wrong)}");
        }
    }

    /// <inheritdoc />
    public void Dispose() => bitmap.Dispose();
}
