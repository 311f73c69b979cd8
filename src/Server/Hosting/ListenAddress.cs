/*
 * Turns one configured URL into the IP addresses and port to bind, and later back into a URL
 * naming the port really bound. Parse throws InvalidOperationException on text it cannot use.
 * HttpHost.Start then binds the addresses in list order and hands the resulting port to WithPort,
 * which works from the trimmed URL kept in the record.
 */
using System.Globalization;
using System.Net;

namespace Dating.Server.Hosting;

/// <summary>
/// One address of <see cref="ServerOptions.Urls"/>: "http://HOST:PORT" where HOST is an IP address, "localhost"
/// (both loopback addresses) or "+", "*" (every interface); port 0 picks a free port. Any other host name also
/// means every interface.
/// </summary>
internal sealed record ListenAddress(string Url, IReadOnlyList<IPAddress> Addresses, int Port)
{
    public static ListenAddress Parse(string url)
    {
        var text = url.Trim();
        const string Scheme = "http://";
        if (text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"{url}: this server speaks plain HTTP only; put a TLS proxy in front of it for https.");
        }

        if (!text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException($"{url} is not an http address.");
        }

        var authority = text[Scheme.Length..];
        var slash = authority.IndexOf('/', StringComparison.Ordinal);
        authority = slash < 0 ? authority : authority[..slash];
        string host;
        var port = 80;
        var close = authority.LastIndexOf(']');
        var colon = authority.LastIndexOf(':');
        // A colon separates the port only when it follows the closing bracket of an IPv6 host:
        // "[::1]:8080" has the bracket at 4 and the colon at 5, while in "[::1]" the last colon is
        // at 2, so port 80 stays.
        if (colon > close)
        {
            host = authority[..colon];
            // NumberStyles.None takes digits alone, so a sign, a space or an empty port fails here
            // and just the upper bound is left to test.
            if (!int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                throw new InvalidOperationException($"{url} has no valid port.");
            }
        }
        else
        {
            host = authority;
        }

        // Order matters, as HttpHost lets every address after the first fail to bind. "+" and "*"
        // do not parse as IP addresses and so reach the last arm.
        IReadOnlyList<IPAddress> addresses = host switch
        {
            "" => throw new InvalidOperationException($"{url} has no host."),
            _ when host.Equals("localhost", StringComparison.OrdinalIgnoreCase) => [IPAddress.Loopback, IPAddress.IPv6Loopback],
            _ when IPAddress.TryParse(host.Trim('[', ']'), out var ip) => [ip],
            _ => [System.Net.Sockets.Socket.OSSupportsIPv6 ? IPAddress.IPv6Any : IPAddress.Any],
        };
        return new ListenAddress(text, addresses, port);
    }

    /// <summary>The address as given, with the port that was bound in place of the one asked for.</summary>
    public string WithPort(int bound)
    {
        var scheme = Url[..(Url.IndexOf("://", StringComparison.Ordinal) + 3)];
        var authority = Url[scheme.Length..];
        var slash = authority.IndexOf('/', StringComparison.Ordinal);
        var path = slash < 0 ? "" : authority[slash..];
        authority = slash < 0 ? authority : authority[..slash];
        var colon = authority.LastIndexOf(':');
        var host = colon > authority.LastIndexOf(']') ? authority[..colon] : authority;
        return string.Create(CultureInfo.InvariantCulture, $"{scheme}{host}:{bound}{path}");
    }
}
