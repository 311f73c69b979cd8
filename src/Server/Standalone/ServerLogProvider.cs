using Dating.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dating.Server.Standalone;

/// <summary>
/// Hands the framework's log entries to a <see cref="ServerLog"/>, which queues them for its sink (the console, or a
/// test's or benchmark's) so that a slow sink never blocks a request. Lines are written as the server has always
/// written them: its own bare ("GET /people/male 200 1.2 ms"), with "warning: " or "error: " before the text when it
/// is one; the framework's with their category.
/// </summary>
internal sealed class ServerLogProvider(ServerLog log) : ILoggerProvider
{
    /// <summary>The category the server's own lines are logged under.</summary>
    public const string ServerCategory = "Dating.Server";

    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName == ServerCategory ? "" : categoryName + ": ");

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog log, string source) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            // Messages, and exceptions' messages, may quote what a client sent (a path, a header): what would break or
            // disguise a line is escaped.
            var message = ServerLog.WithCause(formatter(state, null), exception);
            var text = source + (message.Length == 0 ? "" : RequestLog.Printable(message));
            switch (logLevel)
            {
                case LogLevel.Warning:
                    log.Warning(text);
                    break;
                case >= LogLevel.Error:
                    log.Error(text);
                    break;
                default:
                    log.Info(text);
                    break;
            }
        }
    }
}
