using System.Net;
using System.Net.Sockets;

namespace Dating.Platform;

/// <summary>
/// Sends requests that may reach public addresses only: redirects are followed here, a few at most, and every hop
/// is checked, before it is sent (for a proxy, which resolves the name itself) and where the connection is made
/// (so a name that resolves to a public address for the check and a local one for the connect gains nothing).
/// </summary>
internal sealed class PublicOnlyHandler : DelegatingHandler
{
    private readonly IWebProxy proxy;

    private PublicOnlyHandler(SocketsHttpHandler inner, IWebProxy proxy) : base(inner) => this.proxy = proxy;

    /// <summary>A handler going through the system's proxy for all but this machine's addresses.</summary>
    public static PublicOnlyHandler Create(IWebProxy systemProxy)
    {
        var sockets = SharedHttp.CreateHandler(systemProxy);
        sockets.AllowAutoRedirect = false;
        sockets.ConnectCallback = ConnectToPublicAddress;
        return new PublicOnlyHandler(sockets, sockets.Proxy!);
    }

    /// <inheritdoc />
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        for (var hops = 0; ; hops++)
        {
            var uri = request.RequestUri!;
            if (proxy.GetProxy(uri) != null && await LocalAddresses.IsLocalHostAsync(uri, cancellationToken).ConfigureAwait(false))
            {
                throw new LocalAddressRefusedException(uri.IdnHost);
            }
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
            {
                return response;
            }
            response.Dispose();
            if (hops == SharedHttp.MaxRedirects)
            {
                throw new HttpRequestException($"More than {SharedHttp.MaxRedirects} redirects.");
            }
            var next = new Uri(uri, location);
            if (!WebAddress.IsWeb(next))
            {
                throw new HttpRequestException("A redirect leads to an address that is not http or https.");
            }
            request = Follow(request, next);
        }
    }

    // The next hop is a plain GET with the first request's headers (the client's user agent among them), but never its
    // credentials: they were meant for the first host.
    private static HttpRequestMessage Follow(HttpRequestMessage previous, Uri next)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, next) { Version = previous.Version, VersionPolicy = previous.VersionPolicy };
        foreach (var (name, values) in previous.Headers)
        {
            if (name is not ("Authorization" or "Cookie" or "Host"))
            {
                request.Headers.TryAddWithoutValidation(name, values);
            }
        }
        return request;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static async ValueTask<Stream> ConnectToPublicAddress(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var host = context.DnsEndPoint.Host;
        var target = context.InitialRequestMessage.RequestUri;
        // A connection to the proxy is not one to the target, whose name the proxy resolves; that was checked before sending.
        var toProxy = target != null && !string.Equals(target.IdnHost.TrimStart('[').TrimEnd(']'), host.TrimStart('[').TrimEnd(']'), StringComparison.OrdinalIgnoreCase);
        var addresses = await LocalAddresses.ResolveAsync(host, token).ConfigureAwait(false);
        if (addresses.Length == 0)
        {
            throw new SocketException((int)SocketError.HostNotFound);
        }
        var allowed = toProxy ? addresses : [.. addresses.Where(a => !LocalAddresses.IsLocal(a))];
        if (allowed.Length == 0)
        {
            throw new LocalAddressRefusedException(host);
        }
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(allowed, context.DnsEndPoint.Port, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
