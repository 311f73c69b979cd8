namespace Dating.Server.Hosting;

/// <summary>Sends log entries to one line-based sink, one call at a time.</summary>
internal sealed class SinkLoggerProvider(Action<string> sink) : ILoggerProvider
{
    private readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) => new SinkLogger(this);

    public void Dispose()
    {
    }

    internal void Write(string line)
    {
        lock (gate)
        {
            try
            {
                sink(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // A closed or failing sink must never break a request.
            }
        }
    }
}
