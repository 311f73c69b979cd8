/*
 * Checks that a public source cannot lead the app to a local address, whether it names the address
 * directly or redirects to it. The direct case goes through the host's web service, with a local
 * server that counts what reaches it. The redirect cases use an HttpClient on PublicOnlyHandler,
 * whose proxy is the small TCP server in this class; it records each request and answers with the
 * Location that redirectTo returns. A test sets redirectTo before it sends anything.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Net;

/// <summary>Addresses named by outside data never reach this machine or its networks, unless the data came from there.</summary>
public sealed class LocalAddressTests : IDisposable
{
    // An address on the public internet, as a literal so that no name is looked up; nothing is ever sent there.
    private const string PublicList = "http://93.184.216.34/people/female";

    private readonly TestHost host = new();
    private readonly LocalWebServer local;
    /// <summary>
    /// Port 0 lets the system pick a free port, which the tests read from LocalEndpoint.
    /// </summary>
    private readonly TcpListener proxy = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled by the proxy task and read by the tests, in both places under a lock on the list.
    /// </summary>
    private readonly List<string> proxied = [];
    /// <summary>
    /// Raised with Interlocked because requests are handled outside the test's own thread.
    /// </summary>
    private int localRequests;
    /// <summary>
    /// Takes the running number of the request, starting at 1, and returns the redirect target.
    /// </summary>
    private Func<int, string> redirectTo = _ => "";

    public LocalAddressTests()
    {
        local = new LocalWebServer(new()
        {
            ["/p.png"] = r =>
            {
                Interlocked.Increment(ref localRequests);
                LocalWebServer.Bytes(Pictures.BlackPng(4, 4), "image/png")(r);
            },
        });
        proxy.Start();
        _ = Task.Run(ProxyAsync);
    }

    public void Dispose()
    {
        proxy.Stop();
        local.Dispose();
        host.Dispose();
    }

    // A proxy whose every answer is a redirect: it stands for a public host that sends the app elsewhere.
    private async Task ProxyAsync()
    {
        // The loop has no exit of its own: stopping the listener in Dispose makes the pending
        // accept throw, which ends the task.
        while (true)
        {
            using var client = await proxy.AcceptTcpClientAsync().ConfigureAwait(false);
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var line = await reader.ReadLineAsync().ConfigureAwait(false);
            // Reads up to the empty line that closes the headers. Only User-Agent is added to the
            // recorded request line, so a test that sends none sees the bare line.
            for (var header = line; !string.IsNullOrEmpty(header); header = await reader.ReadLineAsync().ConfigureAwait(false))
            {
                if (header.StartsWith("User-Agent: ", StringComparison.Ordinal))
                {
                    line += " " + header;
                }
            }
            int n;
            lock (proxied)
            {
                proxied.Add(line ?? "");
                // Taken inside the lock, so n matches the position of the entry just added.
                n = proxied.Count;
            }
            // Each connection serves one request, so the answer tells the client to close and open
            // a new one for the next hop.
            var answer = $"HTTP/1.1 302 Found\r\nLocation: {redirectTo(n)}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer)).ConfigureAwait(false);
        }
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("10.1.2.3", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.255", true)]
    [InlineData("192.168.1.1", true)]
    [InlineData("169.254.169.254", true)]
    [InlineData("100.64.0.1", true)]
    [InlineData("0.0.0.0", true)]
    [InlineData("::1", true)]
    [InlineData("::", true)]
    [InlineData("fe80::1", true)]
    [InlineData("fd12:3456::1", true)]
    [InlineData("::ffff:192.168.0.1", true)]
    [InlineData("93.184.216.34", false)]
    [InlineData("172.32.0.1", false)]
    [InlineData("100.128.0.1", false)]
    [InlineData("2606:4700::1111", false)]
    [InlineData("::ffff:8.8.8.8", false)]
    public void Addresses_of_this_machine_and_local_networks_are_told_from_public_ones(string address, bool isLocal) =>
        Assert.Equal(isLocal, LocalAddresses.IsLocal(IPAddress.Parse(address)));

    [Fact]
    public void A_photo_named_by_a_public_list_is_not_fetched_from_this_machine_but_one_named_by_a_local_list_is()
    {
        // PublicList is only given as the source of the photo's address and is not itself
        // requested.
        var refused = Run(w => w.GetPicture(local.Url("/p.png?token=secret"), 100, PublicList));
        Assert.StartsWith("Refused: 127.0.0.1 is on this machine or a local network", refused.Error, StringComparison.Ordinal);
        Assert.Equal(0, localRequests);
        // The log names the address without its query, where tokens travel.
        Assert.Contains(host.Logged.Lines, l => l.Text.StartsWith($"GET {local.Url("/p.png")} failed: Refused", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Logged.Lines, l => l.Text.Contains("secret", StringComparison.Ordinal));

        // The same picture with a local source arrives, which shows that the count of 0 above came
        // from the refusal and not from a dead route.
        var fetched = Run(w => w.GetPicture(local.Url("/p.png"), 100, local.Url("/people/female")));
        Assert.Equal("", fetched.Error);
        Assert.Equal(1, localRequests);
    }

    /// <summary>
    /// {0} becomes the local server's port. The rows name this machine by IPv4, by name and by
    /// IPv6, and then another host on a private network.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{0}/p.png")]
    [InlineData("http://localhost:{0}/p.png")]
    [InlineData("http://[::1]:{0}/p.png")]
    [InlineData("http://10.0.0.1/p.png")]
    public async Task A_redirect_from_a_public_address_to_a_local_one_is_not_followed(string target)
    {
        redirectTo = _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, target, local.Port);
        using var client = new HttpClient(PublicOnlyHandler.Create(new WebProxy($"http://127.0.0.1:{((IPEndPoint)proxy.LocalEndpoint).Port}/")));

        // ThrowsAny also accepts derived exceptions, and the whole text is searched below because
        // the reason may sit in an inner exception.
        var e = await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetAsync("http://93.184.216.34/photo.png"));

        Assert.Contains("is on this machine or a local network", e.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, localRequests);
        lock (proxied)
        {
            // Only the first hop went out; a local address past the proxy is not asked of it either.
            Assert.Equal(["GET http://93.184.216.34/photo.png HTTP/1.1"], proxied);
        }
    }

    [Fact]
    public async Task Redirects_are_followed_a_few_times_only()
    {
        // The first request is answered with hop1, hop1 with hop2 and so on, so the chain has no
        // end and only the limit stops it.
        redirectTo = n => $"http://93.184.216.34/hop{n}";
        using var client = new HttpClient(PublicOnlyHandler.Create(new WebProxy($"http://127.0.0.1:{((IPEndPoint)proxy.LocalEndpoint).Port}/")));
        // Set so that the recorded lines show whether this header is sent again on each hop.
        client.DefaultRequestHeaders.UserAgent.ParseAdd("dating/1.0");

        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("http://93.184.216.34/photo.png"));

        Assert.Equal($"More than {SharedHttp.MaxRedirects} redirects.", e.Message);
        lock (proxied)
        {
            // Each hop is asked as the first one was.
            Assert.Equal(
                [.. new[] { "photo.png", "hop1", "hop2", "hop3" }.Select(p => $"GET http://93.184.216.34/{p} HTTP/1.1 User-Agent: dating/1.0")],
                proxied);
        }
    }

    /// <summary>
    /// Steps the host until the request is done and no background work is left, so localRequests
    /// and the log are settled when the assertions read them.
    /// </summary>
    private WebRequest Run(Func<IWebRequests, WebRequest> start)
    {
        var request = start(host.Services.Web);
        host.RunUntil(() => request.IsDone && host.Services.Background.Running == 0, $"the request for {request.Url}");
        return request;
    }
}
