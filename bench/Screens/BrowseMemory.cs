/*
 * Measures how much memory the app holds after a long browse, once with small photos and once with
 * large ones. Run starts this executable twice through Child; each child process enters RunChild,
 * which calls Measure and prints one RESULT line that the parent parses back into Figures. Measure
 * writes a sample folder, serves it from a server in the same process, drives the app through a
 * test host, collects garbage and then reads the process's figures. The resident figure therefore
 * includes the server and the test host as well as the app.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Dating.Server;
using SkiaSharp;

namespace Dating.Bench.Screens;

/// <summary>
/// Resident memory of the app after browsing 300 people with 3 photos each through the viewer's next control, with
/// photos of 2,000 x 1,500 pixels beside the same browse with photos of 100 x 100 pixels. Each configuration runs in a
/// fresh child process (this executable with "screens-memory-child"), so one does not inherit the other's heap.
/// Run: dotnet run -c Release --project bench -- screens-memory
/// </summary>
public static class BrowseMemory
{
    private const int People = 300;
    private const int PhotosEach = 3;
    /// <summary>
    /// The 900 photo references share 12 files, each used 75 times, which keeps the sample folder
    /// quick to write.
    /// </summary>
    private const int DistinctFiles = 12;

    /// <summary>Runs both configurations in child processes and prints them side by side.</summary>
    public static int Run()
    {
        // The children run one after the other, so they do not compete for memory or processor
        // time.
        var small = Child(100, 100);
        var large = Child(2000, 1500);
        // Child has already reported the failure on standard error; without both results there is
        // no ratio to print.
        if (small == null || large == null)
        {
            return 1;
        }
        Console.WriteLine();
        Console.WriteLine($"| Photos (300 people x 3) | Resident MB | Managed heap MB | Kept photo files MB | Decoded pictures held |");
        Console.WriteLine($"|---|---:|---:|---:|---:|");
        Console.WriteLine(small.Row("100 x 100 (baseline)"));
        Console.WriteLine(large.Row("2,000 x 1,500"));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident ratio 2,000 x 1,500 / 100 x 100: {large.ResidentMb / small.ResidentMb:0.00} (target: under 400 MB resident)"));
        return 0;
    }

    /// <summary>Measures one configuration in this process and prints its figures as one line.</summary>
    public static int RunChild(int width, int height)
    {
        var result = Measure(width, height).GetAwaiter().GetResult();
        // The prefix lets the parent pick this line out of whatever else reaches standard output.
        Console.WriteLine("RESULT " + result.Line());
        return 0;
    }

    /// <summary>
    /// Runs one configuration to its end and returns its figures, or null when no RESULT line came
    /// back, for example because Measure threw.
    /// </summary>
    private static Figures? Child(int width, int height)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // When started as "dotnet x.dll" the process path is the dotnet host, which needs the
        // assembly as its first argument; the program's own executable does not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(BrowseMemory).Assembly.Location);
        }
        start.ArgumentList.Add("screens-memory-child");
        start.ArgumentList.Add(width.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(height.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (line == null)
        {
            Console.Error.WriteLine($"The {width} x {height} run gave no result:\n{output}");
            return null;
        }
        return Figures.Parse(line["RESULT ".Length..]);
    }

    /// <summary>
    /// The order matters: the folder is written before the server starts, the profile is stored
    /// before the scene loads, and the counts are taken before the collection and the memory
    /// reading.
    /// </summary>
    private static async Task<Figures> Measure(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("screens-bench-").FullName;
        try
        {
            WriteSampleFolder(data, width, height);
            await using var server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = data, Log = _ => { } });
            using var host = new TestHost();
            host.BackgroundWait = TimeSpan.FromSeconds(30);
            // A large window on a scaled display, so photos are decoded at the full default of 1,280 pixels.
            host.Runtime.Screen = new ScreenInfo(900, 1800, 2);
            // A complete male profile is stored up front. The sample people are all female, and
            // the counts below read the female list.
            host.Prefs.SetString("MyID", "1");
            host.Prefs.SetString("MyName", "Bench");
            host.Prefs.SetInt("MyAge", 30);
            host.Prefs.SetInt("MyGender", (int)Sex.Male);
            AppScenes.AddToBuild(host.Runtime.Scenes, MainSceneSettings.ForServer(server.BaseUrl));
            host.Load(AppScenes.StartSceneName);
            // Until UI_Manager.Instance exists the pattern fails and counts as not ready.
            host.RunUntil(() => UI_Manager.Instance is { } ui && !ui.loadingScreen.ActiveSelf && GameController.currentFakeUser != null, "the first person", 2000);
            var viewer = UI_Manager.Instance!;
            // Each person's photos must finish loading before the next click, or people would be
            // skipped past without their photos in memory. The last person is waited for but not
            // left: 300 waits, 299 clicks.
            for (var i = 0; i < People; i++)
            {
                host.RunUntil(() => !viewer.loadingImage.ActiveSelf, "the person's photos", 2000);
                if (i < People - 1)
                {
                    host.Click(viewer.nextBtn);
                }
            }
            // Total bytes of the photo files still held; missing lists and entries count as zero.
            // The cast to long matters because 900 files of 2.5 MB already exceed what an int can
            // hold.
            var kept = GameController.fakeUserProfilesFemales.Sum(p => p.photoFiles?.Sum(f => (long)(f?.Length ?? 0)) ?? 0);
            // Counts only pictures that exist and have not been released.
            var decoded = GameController.fakeUserProfilesFemales.Sum(p => p.photos?.Count(x => x is { IsReleased: false }) ?? 0);
            var profiles = GameController.fakeUserProfilesFemales.Count;
            // Arrays of 85,000 bytes or more live on the large object heap, which is not normally
            // compacted; this asks the next blocking full collection to do so, so that gaps
            // between photos do not inflate the figure.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            // Objects with finalizers survive the first collection; once those have run, the
            // second can free them.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var me = Process.GetCurrentProcess();
            me.Refresh();
            // A browse that reached fewer people would report too little memory, so it gives no
            // result at all.
            if (profiles != People)
            {
                throw new InvalidOperationException($"Only {profiles} people were shown.");
            }
            // The parent captures only standard output, so this line goes straight to the console.
            Console.Error.WriteLine($"GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB");
            // 1,048,576 bytes make one MB. Passing false reads the heap as it stands, without
            // another collection.
            return new Figures(me.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, kept / 1048576.0, decoded);
        }
        finally
        {
            // The host and server are declared inside the try, so they are disposed before the
            // folder is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Lays out what the server reads: the JPEG files under photos, 300 people in female.json and
    /// an empty list in male.json.
    /// </summary>
    private static void WriteSampleFolder(string folder, int width, int height)
    {
        var photos = Directory.CreateDirectory(Path.Combine(folder, "photos")).FullName;
        for (var k = 0; k < DistinctFiles; k++)
        {
            File.WriteAllBytes(Path.Combine(photos, $"p{k}.jpg"), Photo(width, height, k));
        }
        var json = new StringBuilder("[");
        for (var i = 0; i < People; i++)
        {
            // File numbers run on from person to person and wrap at 12: person 5 gets (15, 16, 17)
            // % 12, which is p3, p4 and p5.
            var names = Enumerable.Range(0, PhotosEach).Select(j => $"\"p{(i * PhotosEach + j) % DistinctFiles}.jpg\"");
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"id\":\"w{i}\",\"name\":\"W{i}\",\"age\":30,\"sex\":\"female\",\"photos\":[{string.Join(",", names)}]}}");
        }
        json.Append(']');
        File.WriteAllText(Path.Combine(folder, "female.json"), json.ToString());
        File.WriteAllText(Path.Combine(folder, "male.json"), "[]");
    }

    // A photo-like picture: gradients, shapes and fine grain, so it compresses as a camera photo does (q 85).
    private static byte[] Photo(int width, int height, int seed)
    {
        var picture = PictureMaker.SamplePhoto(width, height, seed);
        // Seeded, so the same arguments give the same grain in every run.
        var rnd = new Random(seed);
        var px = picture.Pixels!;
        for (var i = 0; i < px.Length; i += 4)
        {
            // One offset from -14 to 14 goes to all three colour channels, so the grain changes
            // brightness rather than hue; the fourth byte, alpha, is left alone.
            var n = rnd.Next(-14, 15);
            px[i] = (byte)Math.Clamp(px[i] + n, 0, 255);
            px[i + 1] = (byte)Math.Clamp(px[i + 1] + n, 0, 255);
            px[i + 2] = (byte)Math.Clamp(px[i + 2] + n, 0, 255);
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia reads the pixels through a raw address, so the collector must not move the array
        // until encoding is done.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(px, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            // A row is width * 4 bytes: four one-byte channels a pixel, with no padding.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Jpeg, 85);
            return data!.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// Carries one child's figures across the process boundary: Line writes them and Parse reads
    /// them, so both must keep the same order and the single spaces between fields.
    /// </summary>
    private sealed record Figures(double ResidentMb, double ManagedMb, double KeptMb, int Decoded)
    {
        /// <summary>
        /// Gives for example "412.3 96.0 30.5 3". The invariant culture keeps the decimal point
        /// whatever the system's language, and the rounding to one decimal also goes into the
        /// parent's ratio.
        /// </summary>
        public string Line() => string.Create(CultureInfo.InvariantCulture, $"{ResidentMb:0.0} {ManagedMb:0.0} {KeptMb:0.0} {Decoded}");

        public string Row(string label) => string.Create(CultureInfo.InvariantCulture, $"| {label} | {ResidentMb:0.0} | {ManagedMb:0.0} | {KeptMb:0.0} | {Decoded} |");

        /// <summary>
        /// Expects the text after the RESULT prefix; a missing or malformed field throws.
        /// </summary>
        public static Figures Parse(string line)
        {
            var p = line.Trim().Split(' ');
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            return new Figures(D(0), D(1), D(2), int.Parse(p[3], CultureInfo.InvariantCulture));
        }
    }
}
