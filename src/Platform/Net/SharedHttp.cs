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

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("dating/1.0");
        return client;
    }
}
