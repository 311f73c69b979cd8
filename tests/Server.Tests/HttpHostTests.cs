/*
 * Exercises the light host through raw sockets, so that malformed heads, odd line endings and
 * closed connections can be sent and seen exactly as bytes. Tests of addresses, request parsing
 * and head sizes use the shared fixture's server or start a DatingServer. Tests of connection caps
 * and of stopping start an HttpHost directly with their own router and, where needed, small
 * limits. The last tests drive ServerLog alone through a sink they control. Where timing matters,
 * HeldRoutes keeps requests inside a handler: a test waits in InsideAsync until they are there,
 * checks the host, then calls Release.
 */
using System.Net.Sockets;
using System.Text;
using Dating.Server.Hosting;

namespace Dating.Server.Tests;

/// <summary>What the app's light host must get right of its own: addresses, heads and its connection cap.</summary>
public sealed class HttpHostTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    private IRunningServer Server => fixture.Server(HostKind.Light);

    /// <summary>
    /// Host and port without the scheme, the form that a Host header takes.
    /// </summary>
    private string Authority => new Uri(Server.BaseUrl).Authority;

    [Theory]
    [InlineData("http://127.0.0.1:0", "http://127.0.0.1:")]
    [InlineData("http://localhost:0", "http://127.0.0.1:")]
    [InlineData("http://[::1]:0", "http://[::1]:")]
    public async Task PortZeroPicksAFreeLoopbackPortThatTheBaseUrlReaches(string urls, string prefix)
    {
        await using var one = await DatingServer.StartAsync(new ServerOptions { Urls = urls, Log = _ => { } });
        // Both servers run at the same time, so a fixed port would make the second start fail or
        // the two addresses match.
        await using var two = await DatingServer.StartAsync(new ServerOptions { Urls = urls, Log = _ => { } });

        Assert.StartsWith(prefix, one.BaseUrl, StringComparison.Ordinal);
        Assert.NotEqual(0, new Uri(one.BaseUrl).Port);
        Assert.NotEqual(one.BaseUrl, two.BaseUrl);
        using var client = new HttpClient();
        // GetStringAsync throws on an error status, and "[{" means a JSON array holding at least
        // one object, so this proves that the reported address reaches a server with data.
        Assert.StartsWith("[{", await client.GetStringAsync(two.FemaleListUrl), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first five rows fail on the host part: wildcards, an address outside loopback and a name
    /// other than localhost. The last has a valid loopback address and fails on its scheme alone.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://+:0")]
    [InlineData("http://*:0")]
    [InlineData("http://192.0.2.1:0")]
    [InlineData("http://people.example:0")]
    [InlineData("https://127.0.0.1:0")]
    public async Task AnythingButPlainHttpOnLoopbackIsRefused(string urls) =>
        await Assert.ThrowsAsync<InvalidOperationException>(() => DatingServer.StartAsync(new ServerOptions { Urls = urls, Log = _ => { } }));

    [Fact]
    public async Task LinksFollowTheOwnNameInHostAndAnHttp10RequestWithoutOneGetsTheAddressItReached()
    {
        var port = new Uri(Server.BaseUrl).Port;
        var named = await RawHttp.SendAsync(Server.BaseUrl, $"GET /ads/banner?app=demo-app&unit=demo-banner HTTP/1.1\r\nHost: localhost:{port}\r\nConnection: close\r\n\r\n");
        Assert.Contains($"\"image\":\"http://localhost:{port}/ads/creatives/", named, StringComparison.Ordinal);

        // HTTP/1.0 does not require a Host header, so this must be answered, whereas the same
        // omission under HTTP/1.1 is a 400 in the rows below.
        var bare = await RawHttp.SendAsync(Server.BaseUrl, "GET /people/male HTTP/1.0\r\n\r\n");
        Assert.Equal([200], RawHttp.Statuses(bare));
        Assert.Contains($"\"http://127.0.0.1:{port}/photos/", bare, StringComparison.Ordinal);
    }

    // "{host}" stands for the server's own authority, so that only the fault under test is refused.
    [Theory]
    [InlineData("GET /people/male HTTP/1.1\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\n Folded: on\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nBad Name: 1\r\n\r\n", 400)]
    [InlineData("GET people/male HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET /photos/%zz.jpg HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET ftp://{host}/people/male HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET urn:people:male HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET http:///people/male HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET http://user@{host}/people/male HTTP/1.1\r\nHost: {host}\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/2.0\r\nHost: {host}\r\n\r\n", 505)]
    [InlineData("POST /people/male HTTP/1.1\r\nHost: {host}\r\nContent-Length: 3\r\nConnection: close\r\n\r\nabc", 405)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", 501)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nTransfer-Encoding: identity\r\nContent-Length: 0\r\n\r\n", 501)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nContent-Length: 1\r\nContent-Length: 2\r\n\r\n", 400)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nContent-Length: 100000\r\n\r\n", 413)]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\r\nExpect: teapot\r\n\r\n", 417)]
    public async Task MalformedOrUnsupportedRequestsAreRefusedWithTheirStatus(string request, int status)
    {
        var answer = await RawHttp.SendAsync(Server.BaseUrl, request.Replace("{host}", Authority, StringComparison.Ordinal));
        // Comparing the whole list also demands a single answer: leftover body bytes such as "abc"
        // must not be read as another request and answered too.
        Assert.Equal([status], RawHttp.Statuses(answer));
    }

    /// <summary>
    /// The rows mix CRLF and bare LF within one head. The third sends two requests in one go, the
    /// first ended by LF and CRLF, and expects two answers. In the refused rows a CR stands without
    /// its LF: after the request line, between headers, inside a value, or doubled before a CRLF.
    /// </summary>
    [Theory]
    [InlineData("GET /people/male HTTP/1.1\nHost: {host}\nConnection: close\n\n", new[] { 200 })]
    [InlineData("\nGET /people/male HTTP/1.1\r\nHost: {host}\nConnection: close\r\n\n", new[] { 200 })]
    [InlineData("GET /people/male HTTP/1.1\nHost: {host}\n\r\nGET /people/female HTTP/1.1\r\nHost: {host}\r\nConnection: close\n\n", new[] { 200, 200 })]
    [InlineData("GET /people/male HTTP/1.1\rHost: {host}\r\nConnection: close\r\n\r\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\r\nHost: {host}\rConnection: close\r\n\r\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\nHost: {host}\nX-Note: a\rb\n\n", new[] { 400 })]
    [InlineData("GET /people/male HTTP/1.1\r\r\nHost: {host}\r\n\r\n", new[] { 400 })]
    public async Task LinesMayEndWithABareLfButALoneCrIsRefused(string request, int[] statuses)
    {
        var answer = await RawHttp.SendAsync(Server.BaseUrl, request.Replace("{host}", Authority, StringComparison.Ordinal));
        Assert.Equal(statuses, RawHttp.Statuses(answer));
    }

    /// <summary>
    /// Each row breaks a different limit: a path of 9216 characters gives 414, and 40 headers of
    /// about 1000 characters, some 40 KB, give 431. The 101 short headers come to only about 2.5
    /// KB, so it is their number that is refused.
    /// </summary>
    [Theory]
    [InlineData(9 * 1024, 1, 414)]
    [InlineData(10, 40, 431)]
    [InlineData(10, 101, 431)]
    public async Task AnOversizedHeadIsRefusedAndTheServerCarriesOn(int pathLength, int headerCount, int status)
    {
        var head = new StringBuilder($"GET /{new string('a', pathLength)} HTTP/1.1\r\nHost: {Authority}\r\n");
        for (var i = 0; i < headerCount; i++)
        {
            // The count of 40 doubles as the switch for long values; a new row with any other
            // count gets 10-character values.
            head.Append(System.Globalization.CultureInfo.InvariantCulture, $"X-Filler-{i}: {new string('b', headerCount == 40 ? 1000 : 10)}\r\n");
        }

        var answer = await RawHttp.SendAsync(Server.BaseUrl, head.Append("\r\n").ToString());

        Assert.Equal([status], RawHttp.Statuses(answer));
        // A fresh request to the same server shows that the refusal cost only its own connection.
        Assert.Equal(200, (await RawHttp.GetAsync(Server.BaseUrl, "/people/male")).Status);
    }

    /// <summary>
    /// All connections come from this one machine, so either cap of 2 is reached by the same two
    /// connections while the other cap, 4096, stays out of reach.
    /// </summary>
    [Theory]
    [InlineData(2, 4096)]
    [InlineData(4096, 2)]
    public async Task AtTheHostsOrTheClientsCapTheConnectionThatWaitedLongestMakesRoom(int maxConnections, int maxPerClient)
    {
        var router = new RequestRouter();
        router.MapGet("/ping", (_, response) =>
        {
            response.Text(200, "pong");
            return ValueTask.CompletedTask;
        });
        await using var host = HttpHost.Start(ServerOptions.LoopbackAnyPort, router, new ServerLog(_ => { }), new HostLimits { MaxConnections = maxConnections, MaxPerClient = maxPerClient });
        var baseUrl = host.Addresses[0];

        // The order of opening matters: the first connection is served first and so has been idle
        // longest when the third one needs a place.
        using var older = await RawHttp.ServedConnectionAsync(baseUrl, "/ping");
        using var newer = await RawHttp.ServedConnectionAsync(baseUrl, "/ping");
        Assert.Equal(200, (await RawHttp.GetAsync(baseUrl, "/ping")).Status);

        // A read of 0 bytes means that the host closed this connection. The newer one must still
        // answer a request, so only one was given up.
        Assert.Equal(0, await older.GetStream().ReadAsync(new byte[16]));
        await newer.GetStream().WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET /ping HTTP/1.1\r\nHost: {new Uri(baseUrl).Authority}\r\n\r\n"));
        Assert.StartsWith("HTTP/1.1 200", await RawHttp.ReadOneAnswerAsync(newer.GetStream()), StringComparison.Ordinal);
    }

    [Fact]
    public async Task WhenEveryPlaceIsInsideARequestANewcomerIsToldToComeBackAndEveryPlaceComesBack()
    {
        var log = new LogLines();
        using var held = new HeldRoutes();
        await using var host = HttpHost.Start(ServerOptions.LoopbackAnyPort, held.Router, new ServerLog(log.Add), new HostLimits { MaxConnections = 2 });
        var baseUrl = host.Addresses[0];

        // With both places inside a request, nobody can make room: the newcomer is told to come back.
        using var busyOne = await RawHttp.OpenAsync(baseUrl, "/slow");
        using var busyTwo = await RawHttp.OpenAsync(baseUrl, "/slow");
        // Both requests must be inside the handler before the newcomer arrives; one still waiting
        // could be closed to make room, and no 503 would follow.
        await held.InsideAsync(2);
        // Each request under way holds one slot, so two of them leave MaxInRequest - 2 free.
        Assert.Equal(host.Limits.MaxInRequest - 2, host.Slots.CurrentCount);
        var refused = await RawHttp.SendAsync(baseUrl, $"GET /ping HTTP/1.1\r\nHost: {new Uri(baseUrl).Authority}\r\n\r\n");
        Assert.Equal([503], RawHttp.Statuses(refused));
        Assert.Contains("\r\nRetry-After: 1\r\n", refused, StringComparison.Ordinal);

        held.Release();
        // ReadToEndAsync returns only when the host closes the connection, so this checks the held
        // answer and its end together.
        Assert.Equal([200], RawHttp.Statuses(await new StreamReader(busyOne.GetStream()).ReadToEndAsync()));
        Assert.Equal([200], RawHttp.Statuses(await new StreamReader(busyTwo.GetStream()).ReadToEndAsync()));
        WaitUntil(() => host.OpenConnections == 0, "every connection given back");
        Assert.Equal(200, (await RawHttp.GetAsync(baseUrl, "/ping")).Status);
        // Log lines are written on another thread, so they are awaited rather than read at once.
        // The counts fit the scenario: 2 places taken, 1 newcomer refused.
        await log.WaitForAsync(l => l.StartsWith("warning: Refusing connections: 2 are open", StringComparison.Ordinal), "about the refusal");
        await log.WaitForAsync(l => l == "Taking connections again after refusing 1", "about taking connections again");
    }

    [Fact]
    public async Task StoppingLetsARequestUnderWayFinishAndClosesWaitingConnectionsAtOnce()
    {
        using var held = new HeldRoutes();
        // Declared without "await using", because the disposal is itself under test and is started
        // by hand below.
        var host = HttpHost.Start(ServerOptions.LoopbackAnyPort, held.Router, new ServerLog(_ => { }));
        var baseUrl = host.Addresses[0];
        using var waiting = await RawHttp.ServedConnectionAsync(baseUrl, "/ping");
        using var busy = await RawHttp.OpenAsync(baseUrl, "/slow");
        await held.InsideAsync(1);

        // Started but not awaited: the stop waits for the held request, so awaiting it before
        // Release would hang the test.
        var stopping = host.DisposeAsync().AsTask();

        // This read ends while the slow request is still held, which proves that idle connections
        // are closed without waiting for busy ones.
        Assert.Equal(0, await waiting.GetStream().ReadAsync(new byte[16]));
        held.Release();
        var answer = await new StreamReader(busy.GetStream()).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
        Assert.EndsWith("late", answer, StringComparison.Ordinal);
        await stopping;
    }

    [Fact]
    public async Task AStalledSinkDropsLinesAndCountsThemInsteadOfHoldingUpTheirWriters()
    {
        using var stall = new ManualResetEventSlim();
        var written = new LogLines();
        var log = new ServerLog(
            line =>
            {
                // Blocks the log's writer until the test sets the event, so the queue of 2 stays
                // full while lines are added.
                stall.Wait();
                written.Add(line);
            },
            capacity: 2);

        // Two lines wait in the queue (and one in the stalled sink once the writer has taken it); the rest are dropped.
        for (var i = 0; i < 10; i++)
        {
            log.Info($"line {i}");
        }

        // Of 10 lines, 2 fit in the queue, so 8 are dropped, or 7 if the writer has already taken
        // one. The lower bound of 6 leaves room for one more accepted line.
        Assert.InRange(log.Dropped, 6, 8);
        // The sink must be let go before the waits below, since the writer can neither report the
        // drops nor finish while it is blocked.
        stall.Set();
        await written.WaitForAsync(l => l.EndsWith("log lines were dropped while the log was behind", StringComparison.Ordinal), "counting the dropped lines");
        await log.DisposeAsync();
        // The oldest line survives, so a full queue turns away newcomers instead of pushing out
        // what it holds.
        Assert.Equal("line 0", written.All[0]);
    }

    [Fact]
    public async Task ABufferingSinkIsFlushedOnceTheQueuedLinesAreWritten()
    {
        // A sink that holds what it is given until flushed, as a buffered console does.
        var held = new List<string>();
        var flushed = new LogLines();
        // Lines reach the flushed list only through this callback, so seeing them there proves
        // that the log called flush by itself, before it was disposed.
        var log = new ServerLog(held.Add, flush: () =>
        {
            foreach (var line in held)
            {
                flushed.Add(line);
            }

            // Without clearing, a second flush would add "first" again and the exact comparison
            // below would fail.
            held.Clear();
        });

        log.Info("first");
        log.Warning("second");

        await flushed.WaitForAsync(l => l == "warning: second", "the second line, flushed");
        Assert.Equal(["first", "warning: second"], flushed.All);
        await log.DisposeAsync();
    }

    // The host gives a place back just after the answer's last byte; nothing else marks that moment.
    private static void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), $"waited 30 s for {what}");

    // "/ping" answers at once; "/slow" is held until released, and says when each request has reached it.
    private sealed class HeldRoutes : IDisposable
    {
        /// <summary>
        /// Continuations run asynchronously so that Release does not run the held handlers on the
        /// test's own thread.
        /// </summary>
        private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly SemaphoreSlim inside = new(0);

        public HeldRoutes()
        {
            Router.MapGet("/ping", (_, response) =>
            {
                response.Text(200, "pong");
                return ValueTask.CompletedTask;
            });
            Router.MapGet("/slow", async (_, response) =>
            {
                // Signals before waiting on the gate; the other way round, InsideAsync would time
                // out because nothing is signalled until the release.
                inside.Release();
                await gate.Task;
                response.Text(200, "late");
            });
        }

        /// <summary>
        /// The initializer runs before the constructor body, which already maps its routes on this
        /// router.
        /// </summary>
        public RequestRouter Router { get; } = new();

        // Waits until as many requests as asked are inside the held route.
        public async Task InsideAsync(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Each wait uses up one arrival, so a later call counts only requests that came
                // after those already waited for.
                Assert.True(await inside.WaitAsync(TimeSpan.FromSeconds(30)), $"waited 30 s for request {i + 1} of {count} to reach the held route");
            }
        }

        /// <summary>
        /// May be called once per instance, as SetResult throws the second time. From then on
        /// "/slow" answers without waiting.
        /// </summary>
        public void Release() => gate.SetResult();

        public void Dispose() => inside.Dispose();
    }
}
