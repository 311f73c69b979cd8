using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dating.Platform.Tests.Net;

/// <summary>A proxy set in the environment carries outside requests but never sees this machine's own addresses.</summary>
public sealed class ProxyTests : IDisposable
{
    private readonly TcpListener proxy = new(IPAddress.Loopback, 0);
    private readonly List<string> seen = [];
    private readonly LocalWebServer server = new(new() { ["/people/female"] = LocalWebServer.Bytes("[]"u8.ToArray(), "application/json") });

    public ProxyTests()
    {
        proxy.Start();
        _ = Task.Run(RecordAsync);
    }

    public void Dispose()
    {
        proxy.Stop();
        server.Dispose();
    }

    // Notes the request line of each request it is sent and answers 502, as a proxy that cannot reach the host would.
    private async Task RecordAsync()
    {
        while (true)
        {
            using var client = await proxy.AcceptTcpClientAsync().ConfigureAwait(false);
            var stream = client.GetStream();
            var line = await new StreamReader(stream, Encoding.ASCII).ReadLineAsync().ConfigureAwait(false);
            lock (seen)
            {
                seen.Add(line ?? "");
            }
            await stream.WriteAsync("HTTP/1.1 502 Bad Gateway\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray()).ConfigureAwait(false);
        }
    }

    [Fact]
    public async Task Loopback_addresses_go_direct_and_others_through_the_proxy()
    {
        var recorder = new WebProxy($"http://127.0.0.1:{((IPEndPoint)proxy.LocalEndpoint).Port}/");
        using var client = new HttpClient(SharedHttp.CreateHandler(recorder));

        using var direct = await client.GetAsync(server.Url("/people/female"));
        Assert.Equal(HttpStatusCode.OK, direct.StatusCode);
        // Reaches the test server directly, which answers 404 for a host name it was not bound to.
        using var byName = await client.GetAsync($"http://localhost:{server.Port}/people/female");
        Assert.Equal(HttpStatusCode.NotFound, byName.StatusCode);
        using var outside = await client.GetAsync("http://people.example/people/female");

        Assert.Equal(HttpStatusCode.BadGateway, outside.StatusCode);
        lock (seen)
        {
            Assert.Equal(["GET http://people.example/people/female HTTP/1.1"], seen);
        }
    }
}
