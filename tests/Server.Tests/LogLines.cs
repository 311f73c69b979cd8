namespace Dating.Server.Tests;

/// <summary>A server log collected by a test; lines arrive from the server's writer thread.</summary>
public sealed class LogLines
{
    private readonly List<string> lines = [];
    private readonly SemaphoreSlim arrived = new(0);

    /// <summary>Takes one line.</summary>
    public void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
        arrived.Release();
    }

    /// <summary>The lines so far.</summary>
    public IReadOnlyList<string> All
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Waits, up to a generous limit, for a line that matches, looking again as each line arrives; fails naming what was awaited.</summary>
    public async Task<string> WaitForAsync(Func<string, bool> match, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(30);
        while (true)
        {
            if (All.FirstOrDefault(match) is { } line)
            {
                return line;
            }
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero || !await arrived.WaitAsync(left))
            {
                Assert.Fail($"no log line {what} in 30 s; the log holds: {string.Join(" | ", All.TakeLast(20))}");
            }
        }
    }
}
