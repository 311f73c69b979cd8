/*
 * Turns the command line into one value that says what to do and with which options. Parse looks
 * at the first word for the "people" and "make-sample" commands, and otherwise walks the arguments
 * as options for running the server. Bad input comes back as an Invalid command with an error
 * text. Accepted options go both into the ServerOptions and into Given, which records only what
 * was typed.
 */
namespace Dating.Server;

/// <summary>The parsed command line of the standalone program.</summary>
/// <param name="Kind">What to do.</param>
/// <param name="Options">The server options (for <see cref="ServerCommandKind.Run"/>).</param>
/// <param name="Target">The output folder (for <see cref="ServerCommandKind.MakeSample"/>).</param>
/// <param name="Error">Why the arguments were refused (for <see cref="ServerCommandKind.Invalid"/>).</param>
public sealed record ServerCommand(ServerCommandKind Kind, ServerOptions Options, string? Target = null, string? Error = null)
{
    /// <summary>
    /// Parse fills this after construction, while it walks the arguments. Keys ignore case, so
    /// "--set Sheets=a --set sheets=b" leaves one entry with the value b. A copy made with "with"
    /// shares the same dictionary.
    /// </summary>
    private readonly Dictionary<string, string?> given = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The settings given on the command line, as configuration keys ("Data", "Urls" and every "--set" key): they
    /// win over appsettings.json and the environment.
    /// </summary>
    public IReadOnlyDictionary<string, string?> Given => given;

    /// <summary>The words after "people" (for <see cref="ServerCommandKind.People"/>).</summary>
    public IReadOnlyList<string> PeopleArguments { get; init; } = [];

    /// <summary>The usage text.</summary>
    public const string Usage =
        """
        usage: Dating.Server [--data DIR] [--urls URL[;URL...]] [--set KEY=VALUE]...
               Dating.Server people add|remove|check --data DIR ...   (Dating.Server people --help)
               Dating.Server make-sample DIR
          --data DIR   the data folder: female.json, male.json and photos/ (default: the shipped sample)
          --urls URL   where to listen, http or https (default: http://127.0.0.1:5000; port 0 picks a free port)
          --set K=V    a setting: for a module (ads.app, sheets, ...) or the host (PublicBaseUrl, AllowedHosts,
                       TrustedProxies, RateLimit:PermitsPerSecond, RateLimit:Burst, Https:Certificate, Https:Key,
                       ShutdownSeconds); also read from appsettings.json and DATING_SERVER_* variables
          make-sample  draws the sample people and their photos into DIR
        """;

    /// <summary>The address the standalone program listens on when none is given.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5000";

    /// <summary>Parses the arguments; "--name value" and "--name=value" are both accepted.</summary>
    public static ServerCommand Parse(IReadOnlyList<string> args)
    {
        // The default address is set on the options only and not in Given, so a caller can tell it
        // from an address the user typed.
        var options = new ServerOptions { Urls = DefaultUrls };
        // The command words count only in first place and in exactly this spelling. What follows
        // "people" is passed on unchecked, "--help" included.
        if (args.Count > 0 && args[0] == "people")
        {
            return new ServerCommand(ServerCommandKind.People, options) { PeopleArguments = [.. args.Skip(1)] };
        }

        if (args.Count > 0 && args[0] == "make-sample")
        {
            // A leading dash is refused, so that a mistyped option does not become a folder name.
            return args.Count == 2 && !args[1].StartsWith('-')
                ? new ServerCommand(ServerCommandKind.MakeSample, options, Target: args[1])
                : Invalid(options, "make-sample takes exactly one folder");
        }

        var command = new ServerCommand(ServerCommandKind.Run, options);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Arguments are judged from left to right: "--help --bogus" gives Help, while "--bogus
            // --help" is already Invalid at the first word.
            if (arg is "-h" or "--help")
            {
                return new ServerCommand(ServerCommandKind.Help, options);
            }

            // Cuts at the first equals sign only, so "--set=sheets=books" gives the name "--set"
            // and the value "sheets=books". Without the "--" prefix or an equals sign, the whole
            // argument is the name.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            string? value = null;
            if (name is "--data" or "--urls" or "--set")
            {
                if (eq > 0 && name.Length == eq)
                {
                    value = arg[(eq + 1)..];
                }
                else if (i + 1 < args.Count)
                {
                    // Steps over the value, so the loop does not read it again as an option.
                    value = args[++i];
                }

                // Catches a missing value (null, when the option comes last) as well as an empty
                // one, as in "--data=". The cases below rely on this when they use value without a
                // null check.
                if (string.IsNullOrWhiteSpace(value))
                {
                    return Invalid(options, $"{name} needs a value");
                }
            }

            switch (name)
            {
                case "--data":
                    // Made absolute at once, against the current directory, so the options and
                    // Given hold the same full path.
                    options.DataDirectory = Path.GetFullPath(value!);
                    command.given["Data"] = options.DataDirectory;
                    break;
                case "--urls":
                    // One bad entry refuses the whole list. A trailing semicolon does too, as it
                    // leaves an empty entry that is no absolute address.
                    if (!value!.Split(';').All(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                    {
                        return Invalid(options, $"--urls: {value} is not a list of http addresses");
                    }

                    options.Urls = value;
                    command.given["Urls"] = value;
                    break;
                case "--set":
                    var sep = value!.IndexOf('=', StringComparison.Ordinal);
                    // Refuses a missing equals sign (-1) and an empty key (0). An empty value
                    // passes: "sheets=" stores "", which SheetsModule treats as not given.
                    if (sep <= 0)
                    {
                        return Invalid(options, $"--set: {value} is not KEY=VALUE");
                    }

                    options.Settings[value[..sep]] = value[(sep + 1)..];
                    command.given[value[..sep]] = value[(sep + 1)..];
                    break;
                default:
                    return Invalid(options, $"unknown argument {arg}");
            }
        }

        // No arguments at all also end here, as a Run with the default address and an empty Given.
        return command;
    }

    /// <summary>
    /// The options may already hold values from arguments read before the refused one.
    /// </summary>
    private static ServerCommand Invalid(ServerOptions options, string error) => new(ServerCommandKind.Invalid, options, Error: error);
}
