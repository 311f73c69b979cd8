using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Dating.Server.Standalone;

/// <summary>
/// What the standalone host is configured with, from appsettings.json, the environment (DATING_SERVER_ prefix, "__"
/// for ':') and the command line, the latter winning. Keys: Urls, Data, PublicBaseUrl, AllowedHosts, TrustedProxies,
/// RateLimit:PermitsPerSecond, RateLimit:Burst, Https:Certificate, Https:Key, Https:Password, ShutdownSeconds.
/// </summary>
internal sealed record StandaloneSettings
{
    /// <summary>The prefix of the environment variables the server reads.</summary>
    public const string EnvironmentPrefix = "DATING_SERVER_";

    /// <summary>The address photo and ad links are made on, e.g. "https://people.example"; null for the bound address.</summary>
    public string? PublicBaseUrl { get; init; }

    /// <summary>Host names answered (ports aside); "*" answers any.</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = ["*"];

    /// <summary>Proxies whose X-Forwarded-For and X-Forwarded-Proto are believed.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>Requests a second each client may make in the long run; 0 turns the limit off.</summary>
    public int PermitsPerSecond { get; init; } = 100;

    /// <summary>Requests a client may make at once after a quiet spell.</summary>
    public int Burst { get; init; } = 200;

    /// <summary>The certificate file for https addresses (PEM or PKCS #12).</summary>
    public string? Certificate { get; init; }

    /// <summary>The PEM private key file, when it is not inside <see cref="Certificate"/>.</summary>
    public string? CertificateKey { get; init; }

    /// <summary>The password of the certificate or key file.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>How long requests under way may take to finish when the server is asked to stop.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Reads the settings; fails with an InvalidOperationException naming a value that cannot be used.</summary>
    public static StandaloneSettings From(IConfiguration configuration, string urls)
    {
        var publicBase = Text(configuration, "PublicBaseUrl")?.TrimEnd('/');
        if (publicBase != null && !(Uri.TryCreate(publicBase, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0))
        {
            throw new InvalidOperationException($"PublicBaseUrl: {publicBase} is not an http or https address without query.");
        }

        return new StandaloneSettings
        {
            PublicBaseUrl = publicBase,
            AllowedHosts = List(configuration, "AllowedHosts") ?? DefaultAllowedHosts(urls, publicBase),
            TrustedProxies = List(configuration, "TrustedProxies")?.Select(p => IPAddress.TryParse(p, out var ip) ? ip : throw new InvalidOperationException($"TrustedProxies: {p} is not an IP address.")).ToList() ?? [],
            PermitsPerSecond = Number(configuration, "RateLimit:PermitsPerSecond", 100),
            Burst = Number(configuration, "RateLimit:Burst", 200),
            Certificate = Text(configuration, "Https:Certificate"),
            CertificateKey = Text(configuration, "Https:Key"),
            CertificatePassword = Text(configuration, "Https:Password"),
            ShutdownTimeout = TimeSpan.FromSeconds(Number(configuration, "ShutdownSeconds", 10)),
        };
    }

    // Unless told otherwise, the server answers the names it was asked to listen on and its public address, so a web
    // page cannot reach a server on loopback by rebinding a name of its own; an address for every interface answers any.
    private static List<string> DefaultAllowedHosts(string urls, string? publicBase)
    {
        var hosts = new List<string>();
        foreach (var address in Hosting.ListenAddress.ParseAll(urls))
        {
            if (address.IsEveryInterface)
            {
                return publicBase != null ? [new Uri(publicBase).Host] : ["*"];
            }

            hosts.Add(address.Address is { AddressFamily: System.Net.Sockets.AddressFamily.InterNetworkV6 } v6 ? $"[{v6}]" : address.Host);
            if (address.IsLocalhost || address.Address is { } ip && IPAddress.IsLoopback(ip))
            {
                hosts.AddRange(["localhost", "127.0.0.1", "[::1]"]);
            }
        }

        if (publicBase != null)
        {
            hosts.Add(new Uri(publicBase).Host);
        }

        return [.. hosts.Distinct(StringComparer.OrdinalIgnoreCase)];
    }

    private static string? Text(IConfiguration configuration, string key) => configuration[key] is { Length: > 0 } value ? value.Trim() : null;

    private static List<string>? List(IConfiguration configuration, string key) =>
        Text(configuration, key)?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private static int Number(IConfiguration configuration, string key, int fallback) => Text(configuration, key) is not { } text
        ? fallback
        : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new InvalidOperationException($"{key}: {text} is not a whole number of 0 or more.");
}
