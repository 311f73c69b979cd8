/*
 * Starts a program under a controlled environment and turns its output into timings. Both public
 * ways in end in the private constructor, which starts the clock, then the process, then the
 * readers of its two output streams. The readers' callbacks queue each line with its arrival time,
 * while the caller polls that queue to wait for a text or count its lines. Disposing stops the
 * process if it still runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Dating.Bench.AppBench;

/// <summary>A process started on the display, its output lines kept with the time each arrived.</summary>
internal sealed class Launched : IDisposable
{
    /// <summary>
    /// Filled by the callbacks of both streams while other threads enumerate it, hence a concurrent
    /// queue; lines are only ever added.
    /// </summary>
    private readonly ConcurrentQueue<(double At, string Line)> lines = new();
    private readonly Stopwatch clock;

    /// <summary>Starts the process with no session bus, so that the app finds no accessibility bus.</summary>
    public Launched(string exe, string display, params string[] args)
        : this(null, exe, display, args)
    {
    }

    private Launched(string? sessionBus, string exe, string display, string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["LANG"] = "C.UTF-8";
        // The child inherits a copy of this process's environment, so both bus addresses are
        // removed before a given one is set.
        start.Environment.Remove("AT_SPI_BUS_ADDRESS");
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (sessionBus != null)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = sessionBus;
        }
        // Started before the process, so the times include its creation.
        clock = Stopwatch.StartNew();
        Process = Process.Start(start)!;
        Process.OutputDataReceived += (_, e) => Keep(e.Data);
        Process.ErrorDataReceived += (_, e) => Keep(e.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>Starts the process on the given session bus.</summary>
    public static Launched OnSessionBus(string sessionBus, string exe, string display, params string[] args) => new(sessionBus, exe, display, args);

    public Process Process { get; }

    public int Pid => Process.Id;

    /// <summary>Seconds since the start at which a line containing the text arrived; waits for it.</summary>
    public double WaitFor(string text, double limitSeconds = 60)
    {
        // The limit counts from the process's start, not from this call; a line that came earlier
        // is found too, with its own arrival time.
        while (clock.Elapsed.TotalSeconds < limitSeconds)
        {
            foreach (var (at, line) in lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return at;
                }
            }
            // An ended process ends the wait early, with the same exception as the time limit.
            if (Process.HasExited)
            {
                break;
            }
            Thread.Sleep(2);
        }
        throw new TimeoutException($"No line with '{text}'. Output:{Environment.NewLine}{string.Join(Environment.NewLine, lines.Select(l => l.Line))}");
    }

    public int Count(string text) => lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> Lines => lines.Select(l => l.Line);

    private void Keep(string? line)
    {
        // Null marks the end of a stream.
        if (line != null)
        {
            lines.Enqueue((clock.Elapsed.TotalSeconds, line));
        }
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(5000);
        }
        Process.Dispose();
    }
}
