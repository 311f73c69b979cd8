namespace Dating.Platform.Testing;

/// <summary>Keeps the lines a debug log writes while it is attached, for tests to read; the log itself keeps none.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<LogLine> lines = [];
    private readonly DebugLog log;

    /// <summary>Starts keeping the lines the log writes from now on.</summary>
    public LogCapture(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        log.Written += Keep;
    }

    /// <summary>A copy of every line written since the capture began.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>True when some line's text equals the given text exactly.</summary>
    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    private void Keep(LogLine line)
    {
        lock (gate)
        {
            lines.Add(line);
        }
    }

    /// <inheritdoc />
    public void Dispose() => log.Written -= Keep;
}
