namespace Dating.Server;

/// <summary>How a server is started: where its data lives, where it listens and where its log goes.</summary>
public sealed class ServerOptions
{
    /// <summary>The loopback address on a free port, the default for a server hosted in-process.</summary>
    public const string LoopbackAnyPort = "http://127.0.0.1:0";

    /// <summary>
    /// The data folder: "female.json" and "male.json" (bare arrays of people) and "photos/". Defaults to the
    /// sample folder shipped beside the server's assembly.
    /// </summary>
    public string DataDirectory { get; set; } = SampleData.Directory;

    /// <summary>The addresses to listen on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = LoopbackAnyPort;

    /// <summary>
    /// Receives every log line (requests, warnings, errors), possibly from several threads but never two calls at
    /// once. Null writes to standard error.
    /// </summary>
    public Action<string>? Log { get; set; }

    /// <summary>Free-form settings for modules ("--set key=value" on the command line).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
}
