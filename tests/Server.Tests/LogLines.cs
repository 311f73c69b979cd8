namespace Dating.Server.Tests;

/// <summary>A server log collected by a test; lines arrive from the server's writer thread.</summary>
public sealed class LogLines
{
    private readonly List<string> lines = [];

    /// <summary>Takes one line.</summary>
    public void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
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

    /// <summary>Waits, up to a generous limit, for a line that matches; fails naming what was awaited.</summary>
    public async Task<string> WaitForAsync(Func<string, bool> match, string what)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!limit.IsCancellationRequested)
        {
            if (All.FirstOrDefault(match) is { } line)
            {
                return line;
            }

            await Task.Delay(20, CancellationToken.None);
        }

        Assert.Fail($"no log line {what} in 30 s; the log holds: {string.Join(" | ", All.TakeLast(20))}");
        return "";
    }
}
