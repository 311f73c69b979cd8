namespace Dating.Server.Hosting;

/// <summary>
/// The server's log: one line per entry to the sink of <see cref="ServerOptions.Log"/>, one call at a time.
/// Warnings and errors are prefixed with their level; an exception is appended as its type and message.
/// </summary>
public sealed class ServerLog(Action<string> sink)
{
    private readonly Lock gate = new();

    /// <summary>Writes an information line as it is.</summary>
    public void Info(string text) => Write(text);

    /// <summary>Writes "warning: TEXT".</summary>
    public void Warning(string text) => Write("warning: " + text);

    /// <summary>Writes "error: TEXT", with the exception's type and message when there is one.</summary>
    public void Error(string text, Exception? exception = null) =>
        Write(exception == null ? "error: " + text : $"error: {text} ({exception.GetType().Name}: {exception.Message})");

    private void Write(string line)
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
