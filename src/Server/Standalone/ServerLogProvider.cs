using Dating.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dating.Server.Standalone;

/// <summary>
/// Hands the framework's log entries to a <see cref="ServerLog"/> with a sink of the caller's (tests, benchmarks):
/// the message alone, with the server log's level prefix, queued so a slow sink never blocks a request.
/// </summary>
internal sealed class ServerLogProvider(ServerLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log);

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, null);
            switch (logLevel)
            {
                case LogLevel.Warning:
                    log.Warning(text);
                    break;
                case >= LogLevel.Error:
                    log.Error(text, exception);
                    break;
                case >= LogLevel.Information:
                    log.Info(text);
                    break;
            }
        }
    }
}
