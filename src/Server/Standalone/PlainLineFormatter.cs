using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Dating.Server.Standalone;

/// <summary>
/// Console lines as the server has always written them: its own lines bare ("GET /people/male 200 1.2 ms"), with
/// "warning: " or "error: " before the text when it is one; the framework's lines with their category.
/// </summary>
internal sealed class PlainLineFormatter() : ConsoleFormatter(Name)
{
    public new const string Name = "plain";

    /// <summary>The category the server's own lines are logged under.</summary>
    public const string ServerCategory = "Dating.Server";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        var level = logEntry.LogLevel switch
        {
            LogLevel.Warning => "warning: ",
            >= LogLevel.Error => "error: ",
            _ => "",
        };
        var source = logEntry.Category == ServerCategory ? "" : logEntry.Category + ": ";
        var failure = logEntry.Exception == null ? "" : $" ({logEntry.Exception.GetType().Name}: {logEntry.Exception.Message})";
        textWriter.Write(level + source + (message.Length == 0 ? "" : Hosting.RequestLog.Printable(message)) + failure + Environment.NewLine);
    }
}
