using System.Net;

namespace Dating.Platform;

/// <summary>
/// The system's proxy (from <c>http_proxy</c>, <c>https_proxy</c> and <c>no_proxy</c>) for everything but this
/// machine's own addresses, which are always reached directly: a proxy cannot reach the app's own loopback server,
/// and has no business learning that the app runs.
/// </summary>
internal sealed class LoopbackBypassProxy(IWebProxy system) : IWebProxy
{
    /// <inheritdoc />
    public ICredentials? Credentials
    {
        get => system.Credentials;
        set => system.Credentials = value;
    }

    /// <inheritdoc />
    public Uri? GetProxy(Uri destination) => IsBypassed(destination) ? null : system.GetProxy(destination);

    /// <inheritdoc />
    public bool IsBypassed(Uri host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return IsLoopback(host) || system.IsBypassed(host);
    }

    // "localhost" and its subdomains are this machine by definition, as are the loopback addresses.
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || uri.IdnHost.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase) ||
        (IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip));
}
