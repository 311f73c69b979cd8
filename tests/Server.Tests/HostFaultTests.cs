/*
 * Drives running servers over raw sockets to see how they treat partial, pipelined, malformed and
 * abandoned requests. Most tests take a server from the shared SampleServerFixture, so one that
 * left it damaged could disturb the others; the log test starts its own because it blocks that
 * server's log sink. RawHttp sends text exactly as written, which an ordinary HTTP client would
 * correct or reject, and returns the answer as text. Split then cuts a connection's combined
 * answers apart by their announced lengths. The path logging theory calls RequestLog.Line directly
 * and needs no server.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Dating.Server.Tests;

/// <summary>Misbehaving clients, odd heads and a stalled log, in raw bytes, on both hosts.</summary>
public sealed class HostFaultTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    public static TheoryData<HostKind> Both => Hosts.Both;

    /// <summary>
    /// "{port}" stands for the server's real port, known only once it runs and filled in by the
    /// test. Those rows show that a matching port does not make a foreign name acceptable.
    /// </summary>
    public static TheoryData<HostKind, string> RefusedHosts => Hosts.With("[", "%", "a:b:c", "[::1", "127.0.0.1:1:2", "people.example", "attacker.example:{port}", "127.0.0.1.nip.io:{port}");

    [Theory]
    [MemberData(nameof(Both))]
    public async Task IdleAndDrippingConnectionsLeaveANewClientAnsweredAtOnce(HostKind kind)
    {
        var server = fixture.Server(kind);
        var idle = new List<TcpClient>();
        var dripping = new List<TcpClient>();
        try
        {
            // These connections send nothing at all. They are kept in a list so that they stay
            // open during the check and can be closed in the finally block.
            for (var i = 0; i < 300; i++)
            {
                idle.Add(await RawHttp.ConnectAsync(server.BaseUrl));
            }

            for (var i = 0; i < 256; i++)
            {
                var tcp = await RawHttp.ConnectAsync(server.BaseUrl);
                // The request line stops inside the path with no line end, so the server has an
                // unfinished head to wait on.
                await tcp.GetStream().WriteAsync("GET /people/fe"u8.ToArray());
                dripping.Add(tcp);
            }

            // One more byte from each dripping client, as a slow attacker keeps its requests alive.
            foreach (var tcp in dripping)
            {
                // The text is now "GET /people/fem", still incomplete, but each of these
                // connections has shown fresh activity.
                await tcp.GetStream().WriteAsync("m"u8.ToArray());
            }

            // At this point 556 connections are open and none has sent a complete request; a
            // newcomer must still get a full list.
            var (status, body) = await RawHttp.GetAsync(server.BaseUrl, "/people/female");
            Assert.Equal(200, status);
            Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(body).RootElement.ValueKind);
        }
        finally
        {
            foreach (var tcp in idle.Concat(dripping))
            {
                tcp.Dispose();
            }
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AClientThatExpects100ContinueIsAnsweredWithoutWaiting(HostKind kind)
    {
        var server = fixture.Server(kind);
        using var tcp = await RawHttp.ConnectAsync(server.BaseUrl);
        var stream = tcp.GetStream();
        // The head announces a body of 3 bytes that is held back until the server has answered
        // something.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /people/male HTTP/1.1\r\nHost: {new Uri(server.BaseUrl).Authority}\r\nExpect: 100-continue\r\nContent-Length: 3\r\n\r\n"));

        // Either leave to send the body or the answer itself, and no wait for a body that is held back.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Reading byte by byte stops exactly after the blank line, so whatever follows stays in
        // the stream for the later read.
        var head = new List<byte>();
        var one = new byte[1];
        while (!Encoding.ASCII.GetString([.. head]).EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // A read of 0 bytes means that the server closed the connection and fails here; a
            // silent server is cut off by the 20 second limit.
            Assert.Equal(1, await stream.ReadAsync(one, limit.Token));
            head.Add(one[0]);
        }

        // Twelve characters are exactly the version, a space and the code: 8 + 1 + 3.
        var status = Encoding.ASCII.GetString([.. head])[..12];
        Assert.True(status is "HTTP/1.1 100" or "HTTP/1.1 200", status);
        await stream.WriteAsync("abc"u8.ToArray());
        // After a 100 the real answer is still to come, once the body has been sent. After a 200
        // the head just read was already the real one.
        if (status == "HTTP/1.1 100")
        {
            Assert.StartsWith("HTTP/1.1 200", await RawHttp.ReadOneAnswerAsync(stream), StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(RefusedHosts))]
    public async Task MalformedAndForeignHostValuesAreRefusedAndNeverReflected(HostKind kind, string hostValue)
    {
        var server = fixture.Server(kind);
        var value = hostValue.Replace("{port}", new Uri(server.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var answer = await RawHttp.SendAsync(server.BaseUrl, $"GET /people/female HTTP/1.1\r\nHost: {value}\r\nConnection: close\r\n\r\n");

        Assert.Equal([400], RawHttp.Statuses(answer));
        // A served list carries photo addresses built on the server's address, so finding none
        // shows that no list was built from the refused value.
        Assert.DoesNotContain("/photos/", answer, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task TheAuthorityOfAnAbsoluteTargetWinsOverTheHostHeader(HostKind kind)
    {
        var server = fixture.Server(kind);
        var own = new Uri(server.BaseUrl).Authority;
        static string Body(string answer) => answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        // The ordinary form of the request gives the body that the absolute form is compared with.
        var origin = await RawHttp.SendAsync(server.BaseUrl, $"GET /people/female HTTP/1.1\r\nHost: {own}\r\nConnection: close\r\n\r\n");

        // Target and header disagree in both requests, with the roles swapped. Equal bodies in the
        // first case also prove that "elsewhere.example" did not enter the photo addresses.
        var ownTarget = await RawHttp.SendAsync(server.BaseUrl, $"GET http://{own}/people/female HTTP/1.1\r\nHost: elsewhere.example\r\nConnection: close\r\n\r\n");
        var foreignTarget = await RawHttp.SendAsync(server.BaseUrl, $"GET http://elsewhere.example/people/female HTTP/1.1\r\nHost: {own}\r\nConnection: close\r\n\r\n");

        Assert.Equal([200], RawHttp.Statuses(ownTarget));
        Assert.Equal(Body(origin), Body(ownTarget));
        Assert.Equal([400], RawHttp.Statuses(foreignTarget));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task PipelinedRequestsOnOneConnectionAreAnsweredInOrderWithExactLengths(HostKind kind)
    {
        var server = fixture.Server(kind);
        var own = new Uri(server.BaseUrl).Authority;
        // Four requests go out as one text, and only the last asks to close, so the connection has
        // to survive the first three, including the 404.
        var request = $"GET /people/female HTTP/1.1\r\nHost: {own}\r\n\r\n"
            + $"HEAD /people/female HTTP/1.1\r\nHost: {own}\r\n\r\n"
            + $"GET /photos/nobody.jpg HTTP/1.1\r\nHost: {own}\r\n\r\n"
            + $"GET /people/male HTTP/1.1\r\nHost: {own}\r\nConnection: close\r\n\r\n";

        var answer = await RawHttp.SendAsync(server.BaseUrl, request);

        // Each body is exactly as long as announced, or the next status line would not be where it is looked for.
        var responses = Split(answer, headOnly: 1);
        Assert.Equal([200, 200, 404, 200], responses.Select(r => r.Status));
        // HEAD must announce the same length as the GET before it, yet send no body; this is why
        // Split is told that the answer at index 1 has none.
        Assert.Equal(responses[0].Length, responses[1].Length);
        Assert.Equal("", responses[1].Body);
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(responses[0].Body).RootElement.ValueKind);
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(responses[3].Body).RootElement.ValueKind);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task ClientsThatStallOrVanishMidwayHoldUpNobody(HostKind kind)
    {
        var server = fixture.Server(kind);
        var own = new Uri(server.BaseUrl).Authority;
        // One client sends half a head and then nothing; it keeps its connection open throughout.
        using var stalled = await RawHttp.ConnectAsync(server.BaseUrl);
        // The head breaks off inside a header name, so this request stays unfinished while the
        // other clients come and go.
        await stalled.GetStream().WriteAsync("GET /people/female HTTP/1.1\r\nHo"u8.ToArray());

        // Others ask for a list and go away before reading the answer, some with a reset.
        for (var i = 0; i < 10; i++)
        {
            using var gone = await RawHttp.ConnectAsync(server.BaseUrl);
            var path = i % 2 == 0 ? "/people/female" : "/people/male";
            // One complete request is followed by the start of a second, so the client leaves with
            // an answer unread and a head half sent.
            await gone.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {own}\r\n\r\nGET {path} HTTP/1.1\r\n"));
            if (i % 3 == 0)
            {
                // A linger time of zero makes the dispose at the end of this pass reset the
                // connection instead of closing it in order. It applies to passes 0, 3, 6 and 9.
                gone.Client.LingerState = new LingerOption(true, 0);
            }
        }

        using var response = await fixture.Client.GetAsync(server.MaleListUrl);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseUrl, "/people/female")).Status);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AStalledLogWriterLeavesRequestsAnswered(HostKind kind)
    {
        // The event starts unset, so a call to the log sink blocks until the test sets it. Being
        // declared before the server, it is also disposed after it.
        using var stall = new ManualResetEventSlim();
        var written = new LogLines();
        await using var server = await Hosts.StartAsync(kind, new ServerOptions
        {
            Log = line =>
            {
                stall.Wait();
                written.Add(line);
            },
        });

        try
        {
            for (var i = 0; i < 20; i++)
            {
                // The sink is still blocked here, so a server that waited for its log before
                // answering would hang on these requests.
                Assert.Equal(200, (await RawHttp.GetAsync(server.BaseUrl, "/people/male")).Status);
            }
        }
        finally
        {
            // Released in a finally block so that a failed assertion does not leave the sink
            // blocked while the server is being disposed.
            stall.Set();
        }

        // Being answered is not enough: a line held up by the stall must still reach the sink.
        await written.WaitForAsync(l => l.StartsWith("GET /people/male 200", StringComparison.Ordinal), "for the requests, once the sink moves again");
    }

    [Theory]
    [InlineData("/people/male", "/people/male")]
    [InlineData("/photos/a\nGET /forged 200 1.0 ms", "/photos/a\\x0aGET /forged 200 1.0 ms")]
    [InlineData("/photos/a\u2028b\u202Egpj.exe", "/photos/a\\u2028b\\u202egpj.exe")]
    [InlineData("/photos/محمد.jpg", "/photos/محمد.jpg")]
    public void LoggedPathsHideNoLineBreaksOrDirectionOverrides(string path, string logged) =>
        Assert.Equal($"GET {logged} 404 1.0 ms", Hosting.RequestLog.Line("GET", path, 404, TimeSpan.FromMilliseconds(1)));

    // Splits a stream of answers by their Content-Length (the answer at headOnly has no body), failing when a length is wrong.
    private static List<(int Status, int Length, string Body)> Split(string text, int headOnly)
    {
        // Content-Length counts bytes, and a letter such as "é" takes two in UTF-8, so the cutting
        // is done on bytes and not on characters.
        var bytes = Encoding.UTF8.GetBytes(text);
        var result = new List<(int, int, string)>();
        var at = 0;
        while (at < bytes.Length)
        {
            // The position is relative to "at". Requiring more than 0 rejects both a missing blank
            // line (-1) and an empty head.
            var end = bytes.AsSpan(at).IndexOf("\r\n\r\n"u8);
            Assert.True(end > 0, "a complete head");
            var head = Encoding.ASCII.GetString(bytes, at, end);
            Assert.StartsWith("HTTP/1.1 ", head, StringComparison.Ordinal);
            var status = int.Parse(head.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
            // A head without the length header leaves the group empty, and parsing that throws, so
            // the test fails instead of guessing.
            var length = int.Parse(System.Text.RegularExpressions.Regex.Match(head, @"(?i)Content-Length: (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The count of finished answers is the index of the current one. The announced length
            // is still returned for a bodiless answer, so the caller can compare it.
            var bodyLength = result.Count == headOnly ? 0 : length;
            result.Add((status, length, Encoding.UTF8.GetString(bytes, at + end + 4, bodyLength)));
            // Steps over head, blank line and body: a head of 80 bytes with a body of 20 moves on
            // by 104. A length announced too short lands inside the body, where the next status
            // line check fails.
            at += end + 4 + bodyLength;
        }

        return result;
    }
}
