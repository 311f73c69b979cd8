using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dating.Server.Hosting;

namespace Dating.Server.Tests;

/// <summary>What the server's own HTTP host must get right: addresses, heads, connections and misbehaving clients.</summary>
public sealed class HttpHostTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    private string Authority => new Uri(fixture.Server.BaseUrl).Authority;

    [Theory]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://+:0")]
    [InlineData("http://*:0;http://127.0.0.1:0")]
    public async Task PortZeroPicksAFreePortThatTheBaseUrlReaches(string urls)
    {
        await using var one = await DatingServer.StartAsync(new ServerOptions { Urls = urls, Log = _ => { } });
        await using var two = await DatingServer.StartAsync(new ServerOptions { Urls = urls, Log = _ => { } });

        Assert.StartsWith("http://127.0.0.1:", one.BaseUrl, StringComparison.Ordinal);
        Assert.NotEqual(0, new Uri(one.BaseUrl).Port);
        Assert.NotEqual(one.BaseUrl, two.BaseUrl);
        using var client = new HttpClient();
        Assert.StartsWith("[{", await client.GetStringAsync(two.FemaleListUrl), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ATakenPortFailsTheStartWithAnIOException()
    {
        var taken = new Uri(fixture.Server.BaseUrl).Port;
        await Assert.ThrowsAsync<IOException>(() => DatingServer.StartAsync(new ServerOptions { Urls = $"http://127.0.0.1:{taken}", Log = _ => { } }));
    }

    [Fact]
    public async Task LinksFollowTheHostHeaderAndAnHttp10RequestWithoutOneGetsTheAddressItReached()
    {
        var port = new Uri(fixture.Server.BaseUrl).Port;
        var named = await RawHttp.SendAsync(fixture.Server.BaseUrl, "GET /ads/banner?app=demo-app&unit=demo-banner HTTP/1.1\r\nHost: phone.example:8080\r\nConnection: close\r\n\r\n");
        Assert.Contains("\"image\":\"http://phone.example:8080/ads/creatives/", named, StringComparison.Ordinal);

        var bare = await RawHttp.SendAsync(fixture.Server.BaseUrl, "GET /people/male HTTP/1.0\r\n\r\n");
        Assert.Equal([200], RawHttp.Statuses(bare));
        Assert.Contains($"\"http://127.0.0.1:{port}/photos/", bare, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GET /people/male HTTP/1.1\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: a\r\nHost: b\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: a/b?c\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: x\r\n Folded: on\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: x\r\nBad Name: 1\r\n\r\n", 400)]
    [InlineData("GET people/male HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET /photos/%zz.jpg HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET ftp://x/people/male HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET urn:people:male HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET http:///people/male HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET http://user@x/people/male HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET http://x/people/male HTTP/1.1\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/2.0\r\nHost: x\r\n\r\n", 505)]
    [InlineData("POST /people/male HTTP/1.1\r\nHost: x\r\nContent-Length: 3\r\nConnection: close\r\n\r\nabc", 405)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", 501)]
    public async Task MalformedOrUnsupportedRequestsAreRefusedWithTheirStatus(string request, int status)
    {
        var answer = await RawHttp.SendAsync(fixture.Server.BaseUrl, request);
        Assert.Equal([status], RawHttp.Statuses(answer));
    }

    [Fact]
    public async Task AnAbsoluteFormTargetIsServedByItsPathAndQueryWithLinksStillOnTheHostHeader()
    {
        static string Body(string answer) => answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        var origin = await RawHttp.SendAsync(fixture.Server.BaseUrl, $"GET /people/female HTTP/1.1\r\nHost: {Authority}\r\nConnection: close\r\n\r\n");
        foreach (var prefix in new[] { "http://" + Authority, "HTTPS://" + Authority, "http://elsewhere.example" })
        {
            var absolute = await RawHttp.SendAsync(fixture.Server.BaseUrl, $"GET {prefix}/people/female HTTP/1.1\r\nHost: {Authority}\r\nConnection: close\r\n\r\n");
            Assert.Equal([200], RawHttp.Statuses(absolute));
            Assert.Equal(Body(origin), Body(absolute));
        }

        var banner = await RawHttp.SendAsync(
            fixture.Server.BaseUrl,
            "GET http://other.example/ads/banner?app=demo-app&unit=demo-banner HTTP/1.1\r\nHost: phone.example:8080\r\nConnection: close\r\n\r\n");
        Assert.Contains("\"image\":\"http://phone.example:8080/ads/creatives/", banner, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GET /people/male HTTP/1.1\nHost: x\nConnection: close\n\n", new[] { 200 })]
    [InlineData("\nGET /people/male HTTP/1.1\r\nHost: x\nConnection: close\r\n\n", new[] { 200 })]
    [InlineData("GET /people/male HTTP/1.1\nHost: x\n\r\nGET /people/female HTTP/1.1\r\nHost: x\r\nConnection: close\n\n", new[] { 200, 200 })]
    [InlineData("GET /people/male HTTP/1.1\rHost: x\r\nConnection: close\r\n\r\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: x\rConnection: close\r\n\r\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\nHost: x\nX-Note: a\rb\n\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\r\r\nHost: x\r\n\r\n", new[] { 400 })]
    public async Task LinesMayEndWithABareLfButALoneCrIsRefused(string request, int[] statuses)
    {
        var answer = await RawHttp.SendAsync(fixture.Server.BaseUrl, request);
        Assert.Equal(statuses, RawHttp.Statuses(answer));
    }

    [Theory]
    [InlineData(9 * 1024, 1, 414)]
    [InlineData(10, 40, 431)]
    [InlineData(10, 101, 431)]
    public async Task AnOversizedHeadIsRefusedAndTheServerCarriesOn(int pathLength, int headerCount, int status)
    {
        var head = new StringBuilder($"GET /{new string('a', pathLength)} HTTP/1.1\r\nHost: {Authority}\r\n");
        for (var i = 0; i < headerCount; i++)
        {
            head.Append(Invariant($"X-Filler-{i}: {new string('b', headerCount == 40 ? 1000 : 10)}\r\n"));
        }

        var answer = await RawHttp.SendAsync(fixture.Server.BaseUrl, head.Append("\r\n").ToString());

        Assert.Equal([status], RawHttp.Statuses(answer));
        Assert.Equal(200, (await RawHttp.GetAsync(fixture.Server.BaseUrl, "/people/male")).Status);
    }

    [Fact]
    public async Task PipelinedRequestsOnOneConnectionAreAnsweredInOrderWithExactLengths()
    {
        var request = $"GET /people/female HTTP/1.1\r\nHost: {Authority}\r\n\r\n"
            + $"HEAD /people/female HTTP/1.1\r\nHost: {Authority}\r\n\r\n"
            + $"GET /photos/nobody.jpg HTTP/1.1\r\nHost: {Authority}\r\n\r\n"
            + $"GET /people/male HTTP/1.1\r\nHost: {Authority}\r\nConnection: close\r\n\r\n";

        var answer = await RawHttp.SendAsync(fixture.Server.BaseUrl, request);

        // Each body is exactly as long as announced, or the next status line would not be where it is looked for.
        var responses = Split(answer, headOnly: 1);
        Assert.Equal([200, 200, 404, 200], responses.Select(r => r.Status));
        Assert.Equal(responses[0].Length, responses[1].Length);
        Assert.Equal("", responses[1].Body);
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(responses[0].Body).RootElement.ValueKind);
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(responses[3].Body).RootElement.ValueKind);
    }

    [Fact]
    public async Task APhotoComesWithItsLengthAndDateAndACurrentCopyIsNotSentAgain()
    {
        using var client = new HttpClient();
        var url = fixture.Server.BaseUrl + "/photos/f01-1.jpg";
        using var first = await client.GetAsync(url);
        var bytes = await first.Content.ReadAsByteArrayAsync();
        Assert.Equal(new FileInfo(Path.Combine(SampleData.Directory, "photos", "f01-1.jpg")).Length, bytes.Length);
        Assert.Equal(bytes.Length, first.Content.Headers.ContentLength);
        var modified = first.Content.Headers.LastModified;
        Assert.NotNull(modified);

        using var again = new HttpRequestMessage(HttpMethod.Get, url);
        again.Headers.IfModifiedSince = modified;
        using var second = await client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ManyConcurrentClientsAllGetTheWholeList()
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 });
        var expected = await client.GetStringAsync(fixture.Server.FemaleListUrl);

        var answers = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => client.GetStringAsync(fixture.Server.FemaleListUrl)));

        Assert.All(answers, a => Assert.Equal(expected, a));
    }

    [Fact]
    public async Task ClientsThatStallOrVanishMidwayHoldUpNobody()
    {
        var uri = new Uri(fixture.Server.BaseUrl);
        // One client sends half a head and then nothing; it keeps its connection open throughout.
        using var stalled = new TcpClient();
        await stalled.ConnectAsync(uri.Host, uri.Port);
        await stalled.GetStream().WriteAsync("GET /people/female HTTP/1.1\r\nHo"u8.ToArray());

        // Others ask for a list or a photo and go away before reading the answer, some with a reset.
        for (var i = 0; i < 10; i++)
        {
            using var gone = new TcpClient();
            await gone.ConnectAsync(uri.Host, uri.Port);
            var path = i % 2 == 0 ? "/people/female" : "/people/male";
            await gone.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\nGET {path} HTTP/1.1\r\n"));
            if (i % 3 == 0)
            {
                gone.Client.LingerState = new LingerOption(true, 0);
            }
        }

        using var client = new HttpClient();
        using var response = await client.GetAsync(fixture.Server.MaleListUrl);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(200, (await RawHttp.GetAsync(fixture.Server.BaseUrl, "/people/female")).Status);
    }

    [Fact]
    public async Task PastTheCapANewConnectionGets503AndEveryWayAConnectionEndsGivesItsSlotBack()
    {
        var log = new List<string>();
        var router = new RequestRouter();
        router.MapGet("/ping", (_, response) =>
        {
            response.Text(200, "pong");
            return ValueTask.CompletedTask;
        });
        await using var host = HttpHost.Start(ServerOptions.LoopbackAnyPort, router, new ServerLog(line =>
        {
            lock (log)
            {
                log.Add(line);
            }
        }), new HostLimits { MaxConnections = 2 });
        var baseUrl = host.Addresses[0];

        // Twice over: were a slot kept by a connection that ended badly, the second round would be refused early.
        for (var round = 0; round < 2; round++)
        {
            using var clean = await ServedConnectionAsync(baseUrl);
            using var broken = await ServedConnectionAsync(baseUrl);

            var refused = await RawHttp.SendAsync(baseUrl, "GET /ping HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Equal([503], RawHttp.Statuses(refused));
            Assert.Contains("\r\nRetry-After: 1\r\n", refused, StringComparison.Ordinal);
            Assert.Contains("\r\nConnection: close\r\n", refused, StringComparison.Ordinal);

            // One ends on a bad request, one with a reset; the refused one never took a slot.
            await clean.GetStream().WriteAsync("GET /ping HTTP/1.1\r\nHost: x\r\nBad Name: 1\r\n\r\n"u8.ToArray());
            Assert.Equal([400], RawHttp.Statuses(await new StreamReader(clean.GetStream()).ReadToEndAsync()));
            broken.Client.LingerState = new LingerOption(true, 0);
            broken.Close();
            for (var i = 0; i < 500 && host.OpenConnections > 0; i++)
            {
                await Task.Delay(10);
            }

            Assert.Equal(0, host.OpenConnections);
        }

        Assert.Equal(200, (await RawHttp.GetAsync(baseUrl, "/ping")).Status);
        lock (log)
        {
            Assert.Contains(log, l => l.StartsWith("warning: Refusing connections: 2 are open", StringComparison.Ordinal));
            Assert.Contains(log, l => l == "Taking connections again after refusing 1");
        }
    }

    // A connection that has been answered once and is kept open.
    private static async Task<TcpClient> ServedConnectionAsync(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /ping HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\n"));
        var answer = new StringBuilder();
        var chunk = new byte[1024];
        while (!answer.ToString().EndsWith("\r\n\r\npong", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(chunk);
            Assert.NotEqual(0, n);
            answer.Append(Encoding.ASCII.GetString(chunk, 0, n));
        }

        Assert.Equal([200], RawHttp.Statuses(answer.ToString()));
        return tcp;
    }

    private static string Invariant(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Splits a stream of answers by their Content-Length (the answer at headOnly has none), failing when a length is wrong.
    private static List<(int Status, int Length, string Body)> Split(string text, int headOnly)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var result = new List<(int, int, string)>();
        var at = 0;
        while (at < bytes.Length)
        {
            var end = bytes.AsSpan(at).IndexOf("\r\n\r\n"u8);
            Assert.True(end > 0, "a complete head");
            var head = Encoding.ASCII.GetString(bytes, at, end);
            Assert.StartsWith("HTTP/1.1 ", head, StringComparison.Ordinal);
            var status = int.Parse(head.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
            var length = int.Parse(System.Text.RegularExpressions.Regex.Match(head, @"Content-Length: (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var bodyLength = result.Count == headOnly ? 0 : length;
            result.Add((status, length, Encoding.UTF8.GetString(bytes, at + end + 4, bodyLength)));
            at += end + 4 + bodyLength;
        }

        return result;
    }
}
