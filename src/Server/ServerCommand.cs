namespace Dating.Server;

/// <summary>The parsed command line of the standalone program.</summary>
/// <param name="Kind">What to do.</param>
/// <param name="Options">The server options (for <see cref="ServerCommandKind.Run"/>).</param>
/// <param name="Target">The output folder (for <see cref="ServerCommandKind.MakeSample"/>).</param>
/// <param name="Error">Why the arguments were refused (for <see cref="ServerCommandKind.Invalid"/>).</param>
public sealed record ServerCommand(ServerCommandKind Kind, ServerOptions Options, string? Target = null, string? Error = null)
{
    /// <summary>The usage text.</summary>
    public const string Usage =
        """
        usage: Dating.Server [--data DIR] [--urls URL[;URL...]] [--set KEY=VALUE]...
               Dating.Server make-sample DIR
          --data DIR   the data folder: female.json, male.json and photos/ (default: the shipped sample)
          --urls URL   where to listen (default: http://127.0.0.1:5000; port 0 picks a free port)
          --set K=V    a setting for a server module
          make-sample  draws the sample people and their photos into DIR
        """;

    /// <summary>The address the standalone program listens on when none is given.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5000";

    /// <summary>Parses the arguments; "--name value" and "--name=value" are both accepted.</summary>
    public static ServerCommand Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { Urls = DefaultUrls };
        if (args.Count > 0 && args[0] == "make-sample")
        {
            return args.Count == 2 && !args[1].StartsWith('-')
                ? new ServerCommand(ServerCommandKind.MakeSample, options, Target: args[1])
                : Invalid(options, "make-sample takes exactly one folder");
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help")
            {
                return new ServerCommand(ServerCommandKind.Help, options);
            }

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
                    value = args[++i];
                }

                if (string.IsNullOrWhiteSpace(value))
                {
                    return Invalid(options, $"{name} needs a value");
                }
            }

            switch (name)
            {
                case "--data":
                    options.DataDirectory = Path.GetFullPath(value!);
                    break;
                case "--urls":
                    if (!value!.Split(';').All(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                    {
                        return Invalid(options, $"--urls: {value} is not a list of http addresses");
                    }

                    options.Urls = value;
                    break;
                case "--set":
                    var sep = value!.IndexOf('=', StringComparison.Ordinal);
                    if (sep <= 0)
                    {
                        return Invalid(options, $"--set: {value} is not KEY=VALUE");
                    }

                    options.Settings[value[..sep]] = value[(sep + 1)..];
                    break;
                default:
                    return Invalid(options, $"unknown argument {arg}");
            }
        }

        return new ServerCommand(ServerCommandKind.Run, options);
    }

    private static ServerCommand Invalid(ServerOptions options, string error) => new(ServerCommandKind.Invalid, options, Error: error);
}
