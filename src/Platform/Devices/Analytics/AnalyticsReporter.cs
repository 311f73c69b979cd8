using System.Text;
using System.Text.Json;

namespace Dating.Platform.Devices;

/// <summary>
/// Records usage events: each one becomes a JSON line (time, name, parameters) appended to "analytics.jsonl" in
/// the data directory, and an information line in the debug log. A failed write is logged and swallowed.
/// </summary>
public sealed class AnalyticsReporter : IAnalytics
{
    /// <summary>The name of the event file in the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly IHostClock clock;
    private readonly DebugLog log;

    /// <summary>Creates a reporter writing into the given data directory.</summary>
    public AnalyticsReporter(string dataDirectory, IHostClock clock, DebugLog log)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The full path of the event file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var line = FormatLine(new DateTimeOffset(clock.LocalNow), eventName, parameters);
        log.Info(parameters is { Count: > 0 }
            ? $"Analytics event \"{LogText.Outside(eventName)}\" with {LogText.Outside(string.Join(", ", parameters.Keys))}"
            : $"Analytics event \"{LogText.Outside(eventName)}\"");
        try
        {
            PrivateFiles.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var file = new FileStream(FilePath, PrivateFiles.Options(FileMode.Append, FileAccess.Write));
            file.Write(Utf8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentOutOfRangeException)
        {
            // Losing an event is better than losing the app: the line is in the debug log already. (A file-size
            // limit reaches .NET as an argument error rather than an I/O one.)
            log.Error($"The analytics event \"{LogText.Outside(eventName)}\" could not be written to {LogText.Path(FilePath)}: {LogText.Message(e)}");
        }
    }

    /// <summary>One event as a JSON object on a single line: time, name and the parameters in their given order.</summary>
    public static string FormatLine(DateTimeOffset time, string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", eventName);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters ?? new Dictionary<string, string>())
            {
                w.WriteString(key, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
