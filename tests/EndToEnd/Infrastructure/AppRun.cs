using System.Collections.Concurrent;
using System.Diagnostics;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// One run of the real <c>dating</c> executable on a display, with its own data directory (kept for reading back
/// stored state), its log lines collected, and its window found for xdotool.
/// </summary>
public sealed class AppRun : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly bool ownsDataDirectory;

    private AppRun(Process process, string dataDirectory, bool ownsDataDirectory)
    {
        this.process = process;
        DataDirectory = dataDirectory;
        this.ownsDataDirectory = ownsDataDirectory;
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The data directory of this run.</summary>
    public string DataDirectory { get; }

    /// <summary>Every line the app has written to standard output and error so far.</summary>
    public IReadOnlyList<string> Lines => [.. lines];

    /// <summary>The process id.</summary>
    public int Pid => process.Id;

    /// <summary>True once the process has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>
    /// The executable under test: $DATING_EXE when set (a published build), otherwise the one built beside the
    /// tests.
    /// </summary>
    public static string Executable
    {
        get
        {
            var given = Environment.GetEnvironmentVariable("DATING_EXE");
            return string.IsNullOrEmpty(given) ? Path.Combine(AppContext.BaseDirectory, "dating") : given;
        }
    }

    /// <summary>
    /// Starts the app on the display with the arguments; a fresh data directory is made unless one is given. The
    /// environment entries are set for the app's process on top of the tests' own.
    /// </summary>
    public static AppRun Start(XDisplay display, IEnumerable<string> args, string? dataDirectory = null, IReadOnlyDictionary<string, string>? environment = null) =>
        StartOn(display.Name, args, dataDirectory, environment);

    /// <summary>Starts the app on a display given by name (empty: none at all).</summary>
    public static AppRun StartOn(string displayName, IEnumerable<string> args, string? dataDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var owns = dataDirectory == null;
        dataDirectory ??= Directory.CreateTempSubdirectory("dating-e2e-").FullName;
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = displayName;
        start.Environment["LANG"] = "C.UTF-8";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        return new AppRun(Process.Start(start)!, dataDirectory, owns);
    }

    /// <summary>Waits for the process to end and returns its exit code; fails with the log when it does not end in time.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            throw new TimeoutException($"dating did not exit within {limit.TotalSeconds} s. Its output:{Environment.NewLine}{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until some output line contains the text; fails with the output when none does in time.</summary>
    public string WaitForLine(string contains, TimeSpan limit) => WaitForLines(contains, 1, limit)[0];

    /// <summary>
    /// Waits until at least <paramref name="count"/> output lines contain the text and returns them all; fails with the
    /// output when fewer do in time.
    /// </summary>
    public List<string> WaitForLines(string contains, int count, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !process.HasExited)
        {
            if (LinesWith(contains) is { } found && found.Count >= count)
            {
                return found;
            }
            Thread.Sleep(20);
        }
        var seen = LinesWith(contains);
        return seen.Count >= count ? seen
            : throw new TimeoutException($"{seen.Count} output lines of {count} contain '{contains}'. Output:{Environment.NewLine}{Output}");
    }

    /// <summary>The output lines so far that contain the text, in order.</summary>
    public List<string> LinesWith(string contains) => [.. lines.Where(l => l.Contains(contains, StringComparison.Ordinal))];

    /// <summary>Sends SIGTERM, as a session ending would.</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", Pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    /// <summary>All output so far, for failure messages.</summary>
    public string Output => string.Join(Environment.NewLine, lines);

    private void Collect(string? line)
    {
        if (line != null)
        {
            lines.Enqueue(line);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
