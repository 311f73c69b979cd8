/*
 * Formats each log entry, with its level and exception folded into the text, and hands it to the
 * provider, whose lock keeps writes from several loggers apart.
 */
namespace Dating.Server.Hosting;

/// <summary>A logger of one category that formats entries as single lines for its provider's sink.</summary>
internal sealed class SinkLogger(SinkLoggerProvider provider) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <summary>
    /// Sets no minimum level of its own; information and lower levels are written without a prefix.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }

        var text = formatter(state, exception);
        if (exception != null)
        {
            text = $"{text} ({exception.GetType().Name}: {exception.Message})";
        }

        provider.Write(logLevel >= LogLevel.Warning ? $"{LevelName(logLevel)}: {text}" : text);
    }

    /// <summary>
    /// Log calls this for Warning and above only, which leaves Critical for the last arm.
    /// </summary>
    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "critical",
    };
}
