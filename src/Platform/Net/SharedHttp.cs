using System.Collections.Concurrent;
using System.Net;

namespace Dating.Platform;

/// <summary>
/// The process's HttpClients, shared by the web requests, the ad network and the spreadsheet connector so that
/// connections are pooled once: one that may reach any address, for addresses the app was given, and one that
/// reaches public addresses only, for addresses that outside data chose. Their own timeouts are off: every caller
/// bounds its requests with a cancellation token.
/// </summary>
public static class SharedHttp
{
    /// <summary>The most redirects a request follows.</summary>
    public const int MaxRedirects = 3;

    // Whether each source host seen so far is on this machine or a local network.
    private static readonly ConcurrentDictionary<string, bool> LocalSources = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The client that may reach any address; never disposed while the process runs.</summary>
    public static HttpClient Client { get; } = Create(CreateHandler(HttpClient.DefaultProxy));

    /// <summary>The client that refuses this machine's and the local networks' addresses, after every redirect too.</summary>
    public static HttpClient PublicClient { get; } = Create(PublicOnlyHandler.Create(HttpClient.DefaultProxy));

    /// <summary>
    /// The client for addresses that came from <paramref name="source"/> (a people list, the ad network, the
    /// spreadsheet service): they may reach this machine and the local network only when the source is there itself.
    /// </summary>
    public static async Task<HttpClient> ClientForAsync(Uri source, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Decided once per source host for the run, so a card's photos do not each wait for a name lookup; a lookup
        // that found nothing is asked again next time.
        if (!LocalSources.TryGetValue(source.IdnHost, out var local))
        {
            var addresses = await LocalAddresses.ResolveAsync(source.IdnHost, token).ConfigureAwait(false);
            local = addresses.Any(LocalAddresses.IsLocal);
            if (addresses.Length > 0)
            {
                LocalSources.TryAdd(source.IdnHost, local);
            }
        }
        return local ? Client : PublicClient;
    }

    /// <summary>The whole body of a response, or null as soon as it runs past the limit (the rest is not read).</summary>
    internal static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // The body is read straight into the array that is returned, sized up front by a promised length within the
        // limit (so a false header cannot claim the memory) and grown as needed past it: a photo costs its own bytes
        // and no copies of them.
        var length = content.Headers.ContentLength;
        var body = new byte[length is > 0 && length <= limit && length < Array.MaxLength ? (int)length.Value : 16 * 1024];
        var filled = 0;
        while (true)
        {
            if (filled == body.Length)
            {
                // Full: one more byte tells the end of the body from more of it.
                var more = new byte[1];
                if (await stream.ReadAsync(more, token).ConfigureAwait(false) == 0)
                {
                    return body;
                }
                if (filled + 1L > limit)
                {
                    return null;
                }
                Array.Resize(ref body, (int)Math.Min(Array.MaxLength, Math.Min(limit, body.Length * 2L + 1)));
                body[filled++] = more[0];
                continue;
            }
            var read = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                return filled == body.Length ? body : body[..filled];
            }
            filled += read;
            if (filled > limit)
            {
                return null;
            }
        }
    }

    private static HttpClient Create(HttpMessageHandler handler)
    {
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("dating/1.0");
        return client;
    }

    /// <summary>The shared client's handler, going through the given system proxy for all but this machine's addresses.</summary>
    internal static SocketsHttpHandler CreateHandler(IWebProxy systemProxy) => new()
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
        MaxAutomaticRedirections = MaxRedirects,
        Proxy = new LoopbackBypassProxy(systemProxy),
    };
}
