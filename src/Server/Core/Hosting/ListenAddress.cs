using System.Globalization;
using System.Net;

namespace Dating.Server.Hosting;

/// <summary>
/// One address of <see cref="ServerOptions.Urls"/>: "SCHEME://HOST:PORT" with SCHEME http or https, HOST an IP
/// address, a name, or "+", "*" (every interface); port 0 picks a free port. Each host decides what it binds for it.
/// </summary>
internal sealed record ListenAddress(string Scheme, string Host, int Port)
{
    /// <summary>Whether the host stands for every interface.</summary>
    public bool IsEveryInterface => Host is "+" or "*" || (IPAddress.TryParse(Host, out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)));

    /// <summary>Whether the host is "localhost".</summary>
    public bool IsLocalhost => Host.Equals("localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>The host as an IP address, or null for a name.</summary>
    public IPAddress? Address => IPAddress.TryParse(Host, out var ip) ? ip : null;

    /// <summary>Parses every address of a ';'-separated list.</summary>
    public static IReadOnlyList<ListenAddress> ParseAll(string urls)
    {
        var all = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse).ToList();
        return all.Count > 0 ? all : throw new InvalidOperationException("No address to listen on.");
    }

    /// <summary>Parses one address; fails with an InvalidOperationException that says what is wrong.</summary>
    public static ListenAddress Parse(string url)
    {
        var text = url.Trim();
        var mark = text.IndexOf("://", StringComparison.Ordinal);
        var scheme = mark < 0 ? "" : text[..mark].ToLowerInvariant();
        if (scheme is not ("http" or "https"))
        {
            throw new InvalidOperationException($"{url} is not an http or https address.");
        }

        var authority = text[(mark + 3)..];
        var slash = authority.IndexOf('/', StringComparison.Ordinal);
        authority = slash < 0 ? authority : authority[..slash];
        var port = scheme == "https" ? 443 : 80;
        var close = authority.LastIndexOf(']');
        var colon = authority.LastIndexOf(':');
        var host = authority;
        if (colon > close)
        {
            host = authority[..colon];
            if (!int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                throw new InvalidOperationException($"{url} has no valid port.");
            }
        }

        host = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (host.Length == 0 || (host.Contains(':', StringComparison.Ordinal) && !IPAddress.TryParse(host, out _)))
        {
            throw new InvalidOperationException($"{url} has no valid host.");
        }

        return new ListenAddress(scheme, host, port);
    }

    /// <summary>The URL of this address on the given address and bound port, e.g. "http://[::1]:5000".</summary>
    public string UrlOn(IPAddress address, int port) => string.Create(
        CultureInfo.InvariantCulture,
        $"{Scheme}://{(address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString())}:{port}");
}
