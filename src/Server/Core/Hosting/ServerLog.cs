using System.Globalization;
using System.Threading.Channels;

namespace Dating.Server.Hosting;

/// <summary>
/// The server's log. Lines for a plain sink (<see cref="ServerOptions.Log"/>) are queued and written by one background
/// writer, one call at a time, so a slow or stalled sink never holds up a request: when the queue is full, lines are
/// dropped and counted, and the count is written once the sink takes lines again. Warnings and errors are prefixed
/// with their level; an exception is appended as its type and message.
/// </summary>
public sealed class ServerLog : IAsyncDisposable
{
    /// <summary>The most lines waiting for a plain sink before further lines are dropped.</summary>
    public const int DefaultCapacity = 4096;

    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(2);

    private readonly Action<ServerLogLevel, string>? direct;
    private readonly Action<string>? sink;
    private readonly Action? flush;
    private readonly Channel<string>? queue;
    private readonly Lock starting = new();
    private Task? writer;
    private long dropped;

    /// <summary>
    /// A log that queues its lines for <paramref name="sink"/>, holding at most <paramref name="capacity"/>; with
    /// <paramref name="flush"/>, the sink may buffer what it is given: flush is called whenever the queue has been
    /// written out, so that lines arrive in batches under load and at once when the server is quiet.
    /// </summary>
    public ServerLog(Action<string> sink, int capacity = DefaultCapacity, Action? flush = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.sink = sink;
        this.flush = flush;
        queue = Channel.CreateBounded<string>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    }

    private ServerLog(Action<ServerLogLevel, string> direct) => this.direct = direct;

    /// <summary>The lines dropped so far because the sink did not keep up.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>
    /// A log that hands every entry at once to a logger that queues by itself and never blocks (the framework's
    /// logging, on the standalone host).
    /// </summary>
    public static ServerLog Direct(Action<ServerLogLevel, string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        return new ServerLog(write);
    }

    /// <summary>Writes an information line as it is.</summary>
    public void Info(string text) => Write(ServerLogLevel.Info, text);

    /// <summary>Writes "warning: TEXT".</summary>
    public void Warning(string text) => Write(ServerLogLevel.Warning, text);

    /// <summary>Writes "error: TEXT", with the exception's type and message when there is one.</summary>
    public void Error(string text, Exception? exception = null) => Write(ServerLogLevel.Error, WithCause(text, exception));

    /// <summary>A line's text with the exception's type and message after it when there is one.</summary>
    public static string WithCause(string text, Exception? exception) =>
        exception == null ? text : $"{text} ({exception.GetType().Name}: {exception.Message})";

    /// <summary>Writes what is still queued, waiting a moment at most for a slow sink, and stops the writer.</summary>
    public async ValueTask DisposeAsync()
    {
        if (queue == null || !queue.Writer.TryComplete())
        {
            return;
        }

        Task? running;
        lock (starting)
        {
            running = writer;
        }

        if (running != null)
        {
            await Task.WhenAny(running, Task.Delay(DrainLimit));
        }
    }

    private void Write(ServerLogLevel level, string text)
    {
        if (direct != null)
        {
            direct(level, text);
            return;
        }

        var line = level switch
        {
            ServerLogLevel.Warning => "warning: " + text,
            ServerLogLevel.Error => "error: " + text,
            _ => text,
        };
        if (!queue!.Writer.TryWrite(line))
        {
            Interlocked.Increment(ref dropped);
            return;
        }

        if (writer == null)
        {
            lock (starting)
            {
                writer ??= Task.Run(WriteQueuedAsync);
            }
        }
    }

    private async Task WriteQueuedAsync()
    {
        long reported = 0;
        var reader = queue!.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var line))
            {
                Send(line);
            }

            var lost = Dropped;
            if (lost > reported)
            {
                Send(string.Create(CultureInfo.InvariantCulture, $"warning: {lost - reported} log lines were dropped while the log was behind"));
                reported = lost;
            }

            if (flush != null)
            {
                Guarded(static f => f(), flush);
            }
        }
    }

    private void Send(string line) => Guarded(sink!, line);

    private static void Guarded<T>(Action<T> write, T value)
    {
        try
        {
            write(value);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A closed or failing sink must never break the server.
        }
    }
}
