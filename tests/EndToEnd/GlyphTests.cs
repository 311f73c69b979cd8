using Dating.Desktop.Samples;
using Dating.EndToEnd.Infrastructure;
using Dating.Platform;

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
            using var reference = Pango(pango!, name, GlyphSample.NameSize);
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

    // The font sizes of the card's name, the details' name and a chat message, in canvas units.
    private const float CardNameSize = 30;
    private const float DetailsNameSize = 28;
    private const float MessageSize = 17;

    // Of the names below, the one too long for the card's row.
    private const int LongName = 6;

    [SkippableFact]
    public void NamesAndMessagesInTheirOwnScriptsAreReadableOnTheCardInTheDetailsAndInTheChat()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var pango = Tools.Find("pango-view");
        Skip.If(pango == null, "pango-view (pango1.0-tools) is not installed");
        string[] names = ["محمد علي", "अर्जुन", "王伟", "דוד", "민준 🙂", "Zoë 💕 ✨", "Ngô Thị Hương"];
        string[] messages = ["مرحبا! نلتقي يوم السبت الساعة 5؟", "नमस्ते, कॉफ़ी पीने चलें?", "你好！周六一起喝咖啡吗？", "Ali علي 42 👋🏽"];
        using var people = new PeopleLists(names);
        var data = Directory.CreateTempSubdirectory("dating-scripts-data-").FullName;
        try
        {
            Seed(data, people.Ids[0], messages);
            using var s = AppSession.Start(display, ["--female-url", people.Url("female"), "--male-url", people.Url("male")], data);
            var problems = new List<string>();
            for (var i = 0; i < names.Length; i++)
            {
                using (var card = s.ShotShowing(names[i] + ","))
                {
                    if (i == 0)
                    {
                        s.KeepAsScreen("names-card");
                    }
                    var name = s.View!.WithText(names[i] + ",")!;
                    var age = s.View.Named("Age")!;
                    var nameInk = InkBox(card, (int)name.X, (int)name.Y, (int)(age.X - name.X), (int)name.Height);
                    var ageInk = InkBox(card, (int)age.X, (int)age.Y, (int)age.Width, (int)age.Height);
                    // The name ends where its ink does: a space stays between it and the age.
                    if (nameInk.Right + 6 > ageInk.Left)
                    {
                        problems.Add($"\"{names[i]},\" runs into the age: its ink ends at {nameInk.Right}, the age's begins at {ageInk.Left}");
                    }
                    // The longest name does not fit beside the age: it is cut with an ellipsis, so only its width is held.
                    if (i != LongName)
                    {
                        problems.AddRange(Compare(pango!, card, name, names[i] + ",", CardNameSize, bold: true));
                    }
                }
                if (i == 0)
                {
                    s.Window.Key("i");
                    using (var details = s.ShotWhere(v => v.Items.Count(t => t.Text == names[0] + "," || t.Text == names[0]) > 1 || v.Shows("Profile"), "the details"))
                    {
                        var shown = s.View!.Items.Last(t => t.Text?.StartsWith(names[0], StringComparison.Ordinal) == true);
                        problems.AddRange(Compare(pango!, details, shown, shown.Text!, DetailsNameSize, bold: true));
                    }
                    s.Window.Key("Escape");
                    s.Click("ChatButton");
                    using (var chat = s.ShotShowing(messages[^1]))
                    {
                        s.KeepAsScreen("names-chat");
                        foreach (var m in messages)
                        {
                            problems.AddRange(s.View!.WithText(m) is { } bubble ? Compare(pango!, chat, bubble, m, MessageSize) : [$"the message \"{m}\" is not shown: {s.View.Texts}"]);
                        }
                    }
                    s.Window.Key("Escape");
                }
                s.Click("NextButton");
            }
            Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
            Assert.DoesNotContain(s.App.Lines, l => l.Contains("No installed font", StringComparison.Ordinal));
            Assert.Equal(0, s.Close());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A text as the window shows it against pango-view's drawing of it at the same pixel size, both cut to their ink:
    // the same width and height, and the same shape.
    private static IEnumerable<string> Compare(string pango, Screenshot shot, ShownItem item, string text, float size, bool bold = false)
    {
        // Only whole pixels of the text's own rectangle: the age is drawn right beside the name.
        var (left, right) = ((int)Math.Ceiling(item.X), (int)Math.Floor(item.X + item.Width));
        var ours = InkBox(shot, left, (int)item.Y, right - left, (int)Math.Ceiling(item.Height));
        // The window shows the 450-unit-wide layout at its own width.
        using var reference = Pango(pango, text, size * shot.Width / 450f, bold);
        var theirs = InkBox(reference, 0, 0, reference.Width, reference.Height);
        if (ours.Mask == null || theirs.Mask == null)
        {
            yield return $"\"{text}\": no ink";
            yield break;
        }
        var shape = ShapeDifference(ours.Mask, Scaled(theirs.Mask, ours.Width, ours.Height));
        if (Math.Abs((double)ours.Width / theirs.Width - 1) > 0.08 || Math.Abs((double)ours.Height / theirs.Height - 1) > 0.15 || shape > 0.3)
        {
            yield return $"\"{text}\": {ours.Width} x {ours.Height} against pango-view's {theirs.Width} x {theirs.Height}, {shape:P0} of the ink differs";
        }
    }

    private static void Seed(string data, string person, string[] messages)
    {
        RegisteredProfile.StoreIn(data, prefs =>
        {
            for (var i = 0; i < messages.Length; i++)
            {
                prefs.SetString($"{person}_chatMessage{i}", System.Text.Json.JsonSerializer.Serialize(new { time = "09:41:07 PM", message = messages[i] }));
            }
        });
    }

    // The same text drawn by pango-view at the same pixel size, black on white, through the system's fonts.
    private static Screenshot Pango(string tool, string text, float size, bool bold = false)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dating-pango-{Guid.NewGuid():N}.png");
        var psi = new System.Diagnostics.ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        // pango-view reads its arguments in the locale's character set, and the tests may run without one.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        foreach (var a in new[] { "-q", "--pixels", $"--font=DejaVu Sans{(bold ? " Bold" : "")} {size.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "--margin=8", "--hint-metrics=off", "--subpixel-positions", "--background=white", "--foreground=black", $"--text={text}", "-o", file })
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

    // The pixels of an area that stand out from its background, cut to their bounding box; colour ink (emoji) counts
    // too. The background is taken row by row just left of the area (the card's is a gradient from top to bottom).
    private static (int Width, int Height, bool[,]? Mask, int Left, int Right) InkBox(Screenshot png, int x0, int y0, int w, int h)
    {
        w = Math.Min(w, png.Width - x0);
        h = Math.Min(h, png.Height - y0);
        var background = Enumerable.Range(y0, h).Select(y => png.At(Math.Max(0, x0 - 2), y)).ToArray();
        bool Inked(int x, int y)
        {
            var (r, g, b) = png.At(x, y);
            var (br, bg, bb) = background[y - y0];
            return Math.Abs(r - br) + Math.Abs(g - bg) + Math.Abs(b - bb) > 120;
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
            return (0, 0, null, x0, x0);
        }
        var mask = new bool[right - left + 1, bottom - top + 1];
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                mask[x - left, y - top] = Inked(x, y);
            }
        }
        return (mask.GetLength(0), mask.GetLength(1), mask, left, right);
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

    /// <summary>A people-list server on 127.0.0.1 that answers both lists with the given names, each with a plain photo.</summary>
    private sealed class PeopleLists : IDisposable
    {
        private readonly System.Net.HttpListener listener = new();
        private readonly int port;
        private readonly byte[] list;
        private readonly byte[] photo = Photo();

        public PeopleLists(string[] names)
        {
            Ids = [.. names.Select((_, i) => $"s{i + 1:D2}")];
            using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            }
            list = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(names.Select((n, i) =>
                new { id = Ids[i], name = n, age = 25 + i, sex = "female", photos = new[] { $"http://127.0.0.1:{port}/photos/{Ids[i]}.png" } }));
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Serve();
        }

        public string[] Ids { get; }

        private static byte[] Photo()
        {
            using var bitmap = new SkiaSharp.SKBitmap(300, 400);
            bitmap.Erase(new SkiaSharp.SKColor(120, 160, 200));
            using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }

        public string Url(string list) => $"http://127.0.0.1:{port}/people/{list}";

        public void Dispose() => listener.Close();

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                var isPhoto = context.Request.Url!.AbsolutePath.StartsWith("/photos/", StringComparison.Ordinal);
                context.Response.ContentType = isPhoto ? "image/png" : "application/json";
                await context.Response.OutputStream.WriteAsync(isPhoto ? photo : list);
                context.Response.Close();
            }
        }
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
