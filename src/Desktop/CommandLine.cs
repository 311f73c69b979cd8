using System.Globalization;

namespace Dating.Desktop;

/// <summary>The executable's command-line flags, parsed.</summary>
public sealed class CommandLine
{
    /// <summary>What <c>--help</c> prints.</summary>
    public const string Usage = """
        Usage: dating [options]
          --data-dir DIR         where the profile, likes, chats and logs are kept (default: $XDG_DATA_HOME/dating)
          --server URL           the people-list server; /people/female and /people/male are appended
                                 (default: a server started inside the app on 127.0.0.1 with sample people)
          --female-url URL       the women's list, overriding --server for it
          --male-url URL         the men's list, overriding --server for it
          --ads URL              the ad network's address
          --picker NAME          the gallery picker to use
          --screenshot PATH      write a PNG of the window once the screen has settled, then quit
          --frames N             with --screenshot: take it after N frames instead
          --screenshot-dir DIR   F12 writes the next numbered screenshot (shot-001.png, ...) into DIR
          --exit-after SECONDS   quit after this many seconds
          --sample NAME          show a built-in sample screen (still, busy, scroll, input,
                                 glyphs, bubbles, controls) instead of the app
          --help                 show this text
        """;

    /// <summary>The data directory given, or null for the default.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The people-list server's base URL, or null.</summary>
    public string? Server { get; private set; }

    /// <summary>The women's list URL given, or null.</summary>
    public string? FemaleUrl { get; private set; }

    /// <summary>The men's list URL given, or null.</summary>
    public string? MaleUrl { get; private set; }

    /// <summary>The ad network's address, or null.</summary>
    public string? Ads { get; private set; }

    /// <summary>The gallery picker's name, or null.</summary>
    public string? Picker { get; private set; }

    /// <summary>Where to write the settled screenshot, or null.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Frames after which the screenshot is taken, or null to wait for the screen to settle.</summary>
    public int? Frames { get; private set; }

    /// <summary>The folder for numbered screenshots, or null.</summary>
    public string? ScreenshotDirectory { get; private set; }

    /// <summary>Seconds after which the app quits, or null.</summary>
    public double? ExitAfter { get; private set; }

    /// <summary>The sample screen to show, or null for the app.</summary>
    public string? Sample { get; private set; }

    /// <summary>True when help was asked for.</summary>
    public bool Help { get; private set; }

    /// <summary>What was wrong with the arguments, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The women's list URL from the flags, or null when the embedded server decides it.</summary>
    public string? EffectiveFemaleUrl => FemaleUrl ?? (Server == null ? null : JoinPath(Server, "/people/female"));

    /// <summary>The men's list URL from the flags, or null when the embedded server decides it.</summary>
    public string? EffectiveMaleUrl => MaleUrl ?? (Server == null ? null : JoinPath(Server, "/people/male"));

    /// <summary>True when neither list has a URL from the flags, so the app hosts its own server.</summary>
    public bool NeedsEmbeddedServer => EffectiveFemaleUrl == null || EffectiveMaleUrl == null;

    /// <summary>Parses the arguments; problems end up in <see cref="Error"/>.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count && c.Error == null; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }
                c.Error = $"{arg} needs a value.";
                return "";
            }
            switch (arg)
            {
                case "--help" or "-h":
                    c.Help = true;
                    break;
                case "--data-dir":
                    c.DataDirectory = Value();
                    break;
                case "--server":
                    c.Server = c.Url(arg, Value());
                    break;
                case "--female-url":
                    c.FemaleUrl = c.Url(arg, Value());
                    break;
                case "--male-url":
                    c.MaleUrl = c.Url(arg, Value());
                    break;
                case "--ads":
                    c.Ads = c.Url(arg, Value());
                    break;
                case "--picker":
                    c.Picker = Value();
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    break;
                case "--frames":
                    c.Frames = c.Number(arg, Value(), 1, int.MaxValue) is { } n ? (int)n : null;
                    break;
                case "--screenshot-dir":
                    c.ScreenshotDirectory = Value();
                    break;
                case "--exit-after":
                    c.ExitAfter = c.Number(arg, Value(), 0, 1e7);
                    break;
                case "--sample":
                    c.Sample = Value();
                    break;
                default:
                    c.Error = $"Unknown option {arg}.";
                    break;
            }
        }
        if (c.Error == null && c.Frames != null && c.Screenshot == null)
        {
            c.Error = "--frames goes with --screenshot.";
        }
        if (c.Error == null && c.DataDirectory?.Length == 0)
        {
            c.Error = "--data-dir needs a directory.";
        }
        return c;
    }

    private string? Url(string flag, string value)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            return value;
        }
        Error ??= $"{flag} needs an http or https URL, not '{value}'.";
        return null;
    }

    private double? Number(string flag, string value, double min, double max)
    {
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return n;
        }
        Error ??= $"{flag} needs a number from {min.ToString(CultureInfo.InvariantCulture)}, not '{value}'.";
        return null;
    }

    private static string JoinPath(string server, string path) => server.TrimEnd('/') + path;
}
