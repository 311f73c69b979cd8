using System.Net;

namespace Dating.Platform;

/// <summary>
/// The process's one HttpClient, shared by the web requests, the ad network and the spreadsheet connector so that
/// connections are pooled once. Its own timeout is off: every caller bounds its requests with a cancellation token.
/// </summary>
public static class SharedHttp
{
    /// <summary>The shared client; never disposed while the process runs.</summary>
    public static HttpClient Client { get; } = Create();

    /// <summary>The whole body of a response, or null as soon as it runs past the limit (the rest is not read).</summary>
    internal static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Sized up front only by a promised length within the limit, so a false header cannot claim the memory.
        var length = content.Headers.ContentLength;
        using var buffer = new MemoryStream(length is > 0 and < int.MaxValue && length <= limit ? (int)length.Value : 16 * 1024);
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > limit)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }

    private static HttpClient Create()
    {
        var client = new HttpClient(CreateHandler(HttpClient.DefaultProxy)) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("dating/1.0");
        return client;
    }

    /// <summary>The shared client's handler, going through the given system proxy for all but this machine's addresses.</summary>
    internal static SocketsHttpHandler CreateHandler(IWebProxy systemProxy) => new()
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
        Proxy = new LoopbackBypassProxy(systemProxy),
    };
}
