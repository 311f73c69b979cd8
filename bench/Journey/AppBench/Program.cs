/*
 * Measures the app from outside, by the lines it prints and by what /proc says of its process, and
 * judges each figure against a target. Main makes one display and one work directory, then runs
 * three measurements in turn: plain start-up, start-up with an accessibility bus, and a longer run
 * that idles and browses. Each adds finished rows to a shared list, which is printed only at the
 * end, so an exception on the way leaves no table. A missed target shows in the table but not in
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Dating.Platform;

namespace Dating.Bench.AppBench;

/// <summary>
/// The app's start-up, CPU and memory, each beside a baseline measured in the same run, on a virtual display.
/// Arguments: the app, the one-frame window, the 60 fps empty window, and the number of start-up rounds.
/// </summary>
public static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: app-bench APP ONE-FRAME-WINDOW EMPTY-60FPS-WINDOW [ROUNDS]");
            return 2;
        }
        var (app, oneFrame, empty) = (args[0], args[1], args[2]);
        var rounds = args.Length > 3 ? int.Parse(args[3], Inv) : 5;
        using var display = new Display();
        var work = Directory.CreateTempSubdirectory("dating-bench-").FullName;
        try
        {
            var rows = new List<string[]>();
            StartUp(app, oneFrame, display.Name, work, rounds, rows);
            WithAccessibilityBus(app, display.Name, work, rounds, rows);
            Running(app, empty, display.Name, work, rows);
            Print(rows);
            return 0;
        }
        finally
        {
            // The measuring methods have disposed their processes by now, so no app still uses the
            // directories; the display closes after this.
            Directory.Delete(work, recursive: true);
        }
    }

    // Cold start to the first person's main photo on screen, beside an empty window that draws one frame. The peak
    // memory is also shown beside the same window drawing one small texture: a window that shows any picture or text
    // has the GL driver build a program, which costs the bare clear nothing.
    private static void StartUp(string app, string oneFrame, string display, string work, int rounds, List<string[]> rows)
    {
        var appWall = new List<double>();
        var appPeak = new List<double>();
        var baseWall = new List<double>();
        var basePeak = new List<double>();
        var texturedPeak = new List<double>();
        // Baseline and app take turns within a round, so a slow spell of the machine falls on
        // both. Each app is disposed at the end of its round and each round has a new data
        // directory.
        for (var r = 0; r < rounds; r++)
        {
            var (wall, peak) = Baseline(oneFrame, display);
            baseWall.Add(wall);
            basePeak.Add(peak);
            // Only the peak is kept here; the start time is compared with the plain window alone.
            texturedPeak.Add(Baseline(oneFrame, display, "texture").PeakMiB);
            var data = Registered(Path.Combine(work, $"start-{r}"));
            using var a = new Launched(app, display, "--data-dir", data);
            appWall.Add(a.WaitFor("First photo on show:"));
            // Read while the app still runs, because its /proc entry goes with it. The kernel's
            // peak only grows, so a later read could include memory used after the photo.
            appPeak.Add(Proc.MiB(a.Pid, "VmHWM"));
        }
        rows.Add(Row("start to the first photo on screen (s)", Median(appWall), Median(baseWall), 2.0, $"median of {rounds}"));
        rows.Add(Row("peak memory at that point (MiB)", Median(appPeak), Median(basePeak), 1.6, $"median of {rounds}"));
        rows.Add(Row("the same peak (MiB)", Median(appPeak), Median(texturedPeak), 1.6, "beside the window drawing one texture"));
    }

    // The same start with a screen reader's desktop (the accessibility bus running), beside the start without one: the
    // tree is served beside the frames, so the first photo should come no later, and the memory stays close.
    private static void WithAccessibilityBus(string app, string display, string work, int rounds, List<string[]> rows)
    {
        using var session = DesktopSession.TryStart();
        if (session == null)
        {
            Console.Out.WriteLine("(dbus or at-spi2-core is not installed: the start with an accessibility bus is not measured)");
            return;
        }
        var (withWall, withPeak, served, withoutWall, withoutPeak) = (new List<double>(), new List<double>(), new List<double>(), new List<double>(), new List<double>());
        for (var r = 0; r < rounds; r++)
        {
            // The block stops the plain app before the other starts, so the two do not compete for
            // the processor.
            using (var without = new Launched(app, display, "--data-dir", Registered(Path.Combine(work, $"plain-{r}"))))
            {
                withoutWall.Add(without.WaitFor("First photo on show:"));
                withoutPeak.Add(Proc.MiB(without.Pid, "VmHWM"));
            }
            using var with = Launched.OnSessionBus(session.Address, app, display, "--data-dir", Registered(Path.Combine(work, $"a11y-{r}")));
            withWall.Add(with.WaitFor("First photo on show:"));
            withPeak.Add(Proc.MiB(with.Pid, "VmHWM"));
            try
            {
                // The 15 seconds count from the app's start, as all times of WaitFor do. A round
                // that times out adds nothing, so this list can be shorter than the others.
                served.Add(with.WaitFor("The accessibility tree is served", 15));
            }
            catch (TimeoutException)
            {
                // A build without the accessibility bridge: the starts still compare.
            }
        }
        rows.Add(Row("start to the first photo, accessibility bus running (s)", Median(withWall), Median(withoutWall), 1.1, $"median of {rounds}, beside no bus"));
        rows.Add(Row("peak memory then, accessibility bus running (MiB)", Median(withPeak), Median(withoutPeak), 1.1, $"median of {rounds}, beside no bus"));
        // Median fails on an empty list, so the row is left out when no round saw the tree served.
        if (served.Count > 0)
        {
            rows.Add(Row("start to the tree served on the bus (s)", Median(served), null, 2.0, $"median of {served.Count}"));
        }
    }

    private static (double Seconds, double PeakMiB) Baseline(string oneFrame, string display, params string[] args)
    {
        using var b = new Launched(oneFrame, display, args);
        var seconds = b.WaitFor("drawn, peak kB ");
        var line = b.Lines.First(l => l.StartsWith("drawn, peak kB ", StringComparison.Ordinal));
        // The window is left to end by itself once it has reported; nothing here stops it before
        // that.
        b.Process.WaitForExit();
        // The window reports its peak in kB, so 20480 becomes 20 MiB, the unit Proc.MiB gives for
        // the app.
        return (seconds, double.Parse(line["drawn, peak kB ".Length..], Inv) / 1024);
    }

    // CPU idle and browsing beside an empty window at 60 fps over the same seconds, then memory after 300 people.
    private static void Running(string app, string empty, string display, string work, List<string[]> rows)
    {
        const double Seconds = 10;
        using var baseline = new Launched(empty, display, "1000");
        using var a = new Launched(app, display, "--data-dir", Registered(Path.Combine(work, "running")));
        a.WaitFor("First photo on show:");
        var window = Xdo.Find(display, a.Pid);
        // Lets the work of starting die down, so that it counts neither in the resident memory nor
        // in the idle CPU time.
        Thread.Sleep(4000);
        var startupRss = Proc.MiB(a.Pid, "VmRSS");

        var (idle, idleBase) = Cpu(a.Pid, baseline.Pid, Seconds, null);
        var browsedBefore = a.Count("Analytics event \"Like profile\"");
        var (browse, browseBase) = Cpu(a.Pid, baseline.Pid, Seconds, () => Xdo.Key(display, window, "Right"));
        // The log line is counted before and after, so the note tells how many people the key
        // presses really brought, not how many were sent.
        var browsed = a.Count("Analytics event \"Like profile\"") - browsedBefore;
        rows.Add(Row("CPU idle on the viewer (ms per s)", idle, idleBase, 0.25, "empty window at 60 fps"));
        rows.Add(Row($"CPU browsing one person a second (ms per s)", browse, browseBase, 1.0, $"{browsed} people in {Seconds} s"));

        // The loop adds the browsed count back, so it runs until 300 more events have come. With
        // 12 events so far and 10 of them browsed, the target is 302 and the loop ends at 312, or
        // after 240 seconds.
        var target = a.Count("Analytics event \"Like profile\"") + 300 - browsed;
        var watch = Stopwatch.StartNew();
        while (a.Count("Analytics event \"Like profile\"") < target + browsed && watch.Elapsed.TotalSeconds < 240)
        {
            Xdo.Key(display, window, "Right");
            Thread.Sleep(120);
        }
        var total = a.Count("Analytics event \"Like profile\"");
        Thread.Sleep(2000);
        var afterRss = Proc.MiB(a.Pid, "VmRSS");
        rows.Add(Row("resident memory after start-up (MiB)", startupRss, null, 400, "target: absolute"));
        rows.Add(Row($"resident memory after browsing {total} people (MiB)", afterRss, null, 400, $"{watch.Elapsed.TotalSeconds:0} s of browsing"));
    }

    /// <summary>
    /// Gives CPU milliseconds per second of wall time for both processes over one shared span: 0.5
    /// CPU seconds used in 10 seconds are 50.
    /// </summary>
    private static (double App, double Baseline) Cpu(int app, int baseline, double seconds, Action? everySecond)
    {
        var (a0, b0) = (Proc.CpuSeconds(app), Proc.CpuSeconds(baseline));
        var watch = Stopwatch.StartNew();
        for (var s = 0; s < seconds; s++)
        {
            everySecond?.Invoke();
            // Each wait aims at a whole second since the start, so the action's own time does not
            // add up: after 0.2 seconds of work in the first second, 0.8 are slept. An action that
            // overruns leaves a negative rest, which must not reach Sleep.
            var next = TimeSpan.FromSeconds(s + 1) - watch.Elapsed;
            if (next > TimeSpan.Zero)
            {
                Thread.Sleep(next);
            }
        }
        var wall = watch.Elapsed.TotalSeconds;
        return ((Proc.CpuSeconds(app) - a0) * 1000 / wall, (Proc.CpuSeconds(baseline) - b0) * 1000 / wall);
    }

    // A data directory holding a registered man, so the viewer comes up on the first woman.
    private static string Registered(string dir)
    {
        Directory.CreateDirectory(dir);
        using var log = new DebugLog(null, null);
        // Closed on return, before the caller starts the app on the same file.
        using var prefs = new SqlitePreferences(Path.Combine(dir, DesktopServices.PrefsFileName), log, new SystemClock());
        prefs.SetString("MyID", "bench");
        prefs.SetString("MyName", "Robin");
        prefs.SetInt("MyAge", 30);
        prefs.SetInt("MyGender", 0);
        prefs.SetString("AboutMe", "");
        return dir;
    }

    /// <summary>
    /// With an even count this is the upper of the two middle values, not their mean: index 2 of 4.
    /// An empty list throws.
    /// </summary>
    private static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);

    // figure, value, baseline, ratio, target, verdict, note
    private static string[] Row(string what, double value, double? baseline, double target, string note)
    {
        // A baseline of zero gives no ratio, and the comparison below is then false, so the row
        // reads as missed.
        var ratio = baseline is { } b && b > 0 ? value / b : (double?)null;
        // Without a baseline the target is an absolute limit the value must stay under; with one
        // it is the highest ratio allowed. For example, 3.0 beside 2.0 is 1.5, which meets a
        // target of 2.0.
        var ok = baseline == null ? value < target : ratio <= target;
        return
        [
            what,
            value.ToString("0.000", Inv),
            baseline?.ToString("0.000", Inv) ?? "-",
            ratio?.ToString("0.00", Inv) ?? "-",
            baseline == null ? $"< {target.ToString(Inv)}" : $"<= {target.ToString("0.00", Inv)}x",
            ok ? "met" : "MISSED",
            note,
        ];
    }

    private static void Print(List<string[]> rows)
    {
        string[] head = ["figure", "app", "baseline", "ratio", "target", "", "note"];
        var all = rows.Prepend(head).ToList();
        // The heading counts as a row here, so a column is never narrower than its title. The
        // cells must already be text, as the widths are string lengths.
        var widths = Enumerable.Range(0, head.Length).Select(i => all.Max(r => r[i].Length)).ToArray();
        foreach (var r in all)
        {
            // The three number columns are aligned right so that their decimals line up; the
            // padding after the last column is trimmed.
            Console.Out.WriteLine(string.Join("  ", r.Select((c, i) => i is 1 or 2 or 3 ? c.PadLeft(widths[i]) : c.PadRight(widths[i]))).TrimEnd());
        }
        Console.Out.WriteLine($"({Environment.ProcessorCount} cores; CPU from /proc; the 60 fps baseline ran beside the app over the same seconds)");
    }
}
