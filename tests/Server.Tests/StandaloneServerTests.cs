/*
 * Covers the standalone host only, from HTTP details of photos and lists to its settings, log and
 * console. Tests content with the default settings share the fixture's server; those needing other
 * settings start their own through Hosts.StartAsync and dispose of it themselves, asking for port
 * 0 where they give an address so that the system picks a free one. RawHttp is used where the Host
 * header must go out as written. The last three tests leave Hosts aside: one builds the settings
 * from a temporary folder, one drives the logger directly, and one runs the program as a child
 * process.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Dating.Server.Hosting;
using Dating.Server.Standalone;
using Microsoft.Extensions.Logging;

namespace Dating.Server.Tests;

/// <summary>What the standalone server adds for a real network: ranges, compression, public links, rate limit, TLS, binding, settings.</summary>
public sealed class StandaloneServerTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    private IRunningServer Server => fixture.Server(HostKind.Standalone);

    [Fact]
    public async Task APhotoIsServedInRangesAndAnIfRangeWithAStaleTagGetsTheWholePhoto()
    {
        var url = Server.BaseUrl + "/photos/f01-1.jpg";
        var whole = await fixture.Client.GetByteArrayAsync(url);

        using var part = new HttpRequestMessage(HttpMethod.Get, url);
        // HTTP ranges include both ends, so 100 to 199 is 100 bytes. The C# slice 100..200 below
        // leaves out its end and covers the same bytes.
        part.Headers.Range = new RangeHeaderValue(100, 199);
        using var partial = await fixture.Client.SendAsync(part);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(whole[100..200], await partial.Content.ReadAsByteArrayAsync());
        Assert.Equal($"bytes 100-199/{whole.Length}", partial.Content.Headers.ContentRange?.ToString());

        using var stale = new HttpRequestMessage(HttpMethod.Get, url);
        stale.Headers.Range = new RangeHeaderValue(100, 199);
        // If-Range asks for the part only if the tag still matches. With another tag the range
        // must be ignored and the whole photo sent with 200, or a client would join pieces of two
        // versions. The inner quotes belong to the tag, and EntityTagHeaderValue rejects one
        // without them.
        stale.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"old\""));
        using var full = await fixture.Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal(whole, await full.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The word "current" stands for the tag the server gives at run time, which can't be written
    /// in an attribute; other values are sent as they are. A tag that doesn't match, or a date
    /// before the photo's last change, must give 412.
    /// </summary>
    [Theory]
    [InlineData("If-Match", "\"old\"", HttpStatusCode.PreconditionFailed)]
    [InlineData("If-Match", "current", HttpStatusCode.OK)]
    [InlineData("If-Unmodified-Since", "Mon, 01 Jan 2001 00:00:00 GMT", HttpStatusCode.PreconditionFailed)]
    public async Task APhotoAnswersThePreconditionsItIsSentWith(string header, string value, HttpStatusCode status)
    {
        var url = Server.BaseUrl + "/photos/f01-1.jpg";
        using var first = await fixture.Client.GetAsync(url);
        Assert.Equal(["bytes"], first.Headers.AcceptRanges);

        using var conditional = new HttpRequestMessage(HttpMethod.Get, url);
        // Adding the header by name, as plain text, lets one line serve both the tag and the date
        // rows.
        conditional.Headers.TryAddWithoutValidation(header, value == "current" ? first.Headers.ETag!.ToString() : value);
        using var answer = await fixture.Client.SendAsync(conditional);

        Assert.Equal(status, answer.StatusCode);
    }

    [Fact]
    public async Task AHeadOfAPhotoGivesItsLengthAndTagWithoutTheBytes()
    {
        var url = Server.BaseUrl + "/photos/f01-1.jpg";
        var whole = await fixture.Client.GetByteArrayAsync(url);
        using var head = await fixture.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // For a HEAD this is the size a GET would send, not the size of what follows.
        Assert.Equal(whole.Length, head.Content.Headers.ContentLength);
        Assert.NotNull(head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    public async Task ListsAreCompressedForClientsThatAskAndPhotosAreNot(string encoding)
    {
        // Decompression must be off here: a handler that decompresses adds its own Accept-Encoding
        // and removes Content-Encoding from the answer, hiding what is being checked.
        using var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
        var plain = await client.GetStringAsync(Server.FemaleListUrl);
        foreach (var (url, compressed) in new[] { (Server.FemaleListUrl, true), (Server.BaseUrl + "/photos/f01-1.jpg", false) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(encoding));
            using var response = await client.SendAsync(request);
            // A photo must come with no encoding at all, even though the client offers one; JPEG
            // data is already compressed and would hardly shrink.
            Assert.Equal(compressed ? [encoding] : [], response.Content.Headers.ContentEncoding);
            if (compressed)
            {
                var bytes = await response.Content.ReadAsByteArrayAsync();
                // Compares bytes with characters. UTF-8 never needs fewer bytes than the string
                // has chars, so the list must shrink to less than half its real size: one of
                // 10,000 chars has to arrive in under 5,000 bytes.
                Assert.True(bytes.Length < plain.Length / 2, $"{bytes.Length} bytes against {plain.Length}");
            }
        }

        // Closes the circle: the compressed list, once unpacked by the client, must be the same
        // text as the plain one.
        using var decompressing = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All });
        Assert.Equal(plain, await decompressing.GetStringAsync(Server.FemaleListUrl));
    }

    [Fact]
    public async Task LinksAreMadeOnThePublicBaseUrlWhoseHostIsAnsweredWhileOthersAreNot()
    {
        // The address has a path and a trailing slash on purpose: links must keep "/dating" and
        // have a single slash before "photos".
        await using var server = await Hosts.StartAsync(HostKind.Standalone, SampleData.Directory, new LogLines(), new Dictionary<string, string?> { ["PublicBaseUrl"] = "https://people.example/dating/" });

        // The connection goes to the server's own address both times and only the Host text
        // differs, so people.example is never looked up. The links must be the same for both.
        foreach (var host in new[] { "people.example", new Uri(server.BaseUrl).Authority })
        {
            var answer = await RawHttp.SendAsync(server.BaseUrl, $"GET /people/male HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\n\r\n");
            Assert.Equal([200], RawHttp.Statuses(answer));
            Assert.Contains("\"https://people.example/dating/photos/m01-1.jpg\"", answer, StringComparison.Ordinal);
        }

        // A host that is neither the public one nor the server's own is refused with 400 and gets
        // no list.
        Assert.Equal([400], RawHttp.Statuses(await RawHttp.SendAsync(server.BaseUrl, "GET /people/male HTTP/1.1\r\nHost: other.example\r\nConnection: close\r\n\r\n")));
    }

    [Fact]
    public async Task AClientPastItsRateIsToldToComeBack()
    {
        // Needs a server of its own, as so low a limit would also refuse the requests of tests
        // sharing the fixture's.
        await using var server = await Hosts.StartAsync(HostKind.Standalone, SampleData.Directory, new LogLines(), new Dictionary<string, string?> { ["RateLimit:PermitsPerSecond"] = "1", ["RateLimit:Burst"] = "3" });
        using var client = new HttpClient();

        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? refused = null;
        // With a burst of 3, the fourth quick request should be refused. On a slow machine a
        // permit may come back each second in between, so up to ten are tried, stopping at the
        // first 429.
        for (var i = 0; i < 10 && refused == null; i++)
        {
            var response = await client.GetAsync(server.BaseUrl + "/health");
            statuses.Add(response.StatusCode);
            refused = response.StatusCode == HttpStatusCode.TooManyRequests ? response : null;
        }

        Assert.NotNull(refused);
        // The refused answer is counted too: three passes and one refusal make 4.
        Assert.True(statuses.Count >= 3, string.Join(",", statuses));
        // Delta is set only when Retry-After is given in seconds; a date there would leave it null
        // and fail.
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        refused.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system choose, so only the part before the port can be compared. The first
    /// row expects localhost to be bound on the IPv4 loopback address alone; the last needs a
    /// machine with IPv6 loopback.
    /// </summary>
    [Theory]
    [InlineData("http://localhost:0", "http://127.0.0.1:")]
    [InlineData("http://127.0.0.1:0", "http://127.0.0.1:")]
    [InlineData("http://[::1]:0", "http://[::1]:")]
    public async Task OnlyTheAddressesAskedForAreBound(string urls, string prefix)
    {
        await using var server = (StandaloneServer)await Hosts.StartAsync(HostKind.Standalone, new ServerOptions { Urls = urls, Log = _ => { } });

        // Assert.All also passes on an empty list; the health request after it shows that the
        // server really listens.
        Assert.All(server.Addresses, a => Assert.StartsWith(prefix, a, StringComparison.Ordinal));
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseUrl, "/health")).Status);
    }

    [Fact]
    public async Task AHostNameIsBoundOnTheAddressesItStandsForNotOnEveryInterface()
    {
        // Uses the machine's own name, which must resolve here, or the lookup throws before any
        // server is started.
        var name = Dns.GetHostName();
        var addresses = await Dns.GetHostAddressesAsync(name);
        Assert.NotEmpty(addresses);

        await using var server = (StandaloneServer)await Hosts.StartAsync(HostKind.Standalone, new ServerOptions { Urls = $"http://{name}:0", Log = _ => { } });

        // Single both demands exactly one bound address and returns it. The two checks below rule
        // out the wildcard forms, which would open the server on every interface.
        var bound = Assert.Single(server.Addresses);
        Assert.DoesNotContain("[::]", bound, StringComparison.Ordinal);
        Assert.DoesNotContain("0.0.0.0", bound, StringComparison.Ordinal);
        // An IPv6 address stands in brackets in a URL, so ::1 is looked for as [::1]; an IPv4 one
        // is written bare. The name may stand for several addresses, and any of them will do.
        Assert.Contains(addresses, a => bound.Contains(a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{a}]" : a.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public async Task HttpsWithACertificateFromTheSettingsSpeaksHttp2()
    {
        var folder = Directory.CreateTempSubdirectory("dating-tls-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            // Valid from a day ago until a day ahead, so a small clock difference doesn't matter.
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // The certificate's PEM holds no private key, so the key goes into a second file. Both
            // must exist before the server starts, as the settings give only their paths.
            await File.WriteAllTextAsync(Path.Combine(folder, "cert.pem"), certificate.ExportCertificatePem());
            await File.WriteAllTextAsync(Path.Combine(folder, "key.pem"), key.ExportPkcs8PrivateKeyPem());

            await using var server = await Hosts.StartAsync(
                HostKind.Standalone,
                new ServerOptions { Urls = "https://127.0.0.1:0", Log = _ => { } },
                new Dictionary<string, string?> { ["Https:Certificate"] = Path.Combine(folder, "cert.pem"), ["Https:Key"] = Path.Combine(folder, "key.pem") });
            using var client = new HttpClient(new SocketsHttpHandler
            {
                SslOptions = { RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == certificate.GetCertHashString() },
            });
            // RequestVersionExact forbids falling back: under the default policy a server without
            // HTTP/2 would simply be used over HTTP/1.1.
            using var ask = new HttpRequestMessage(HttpMethod.Get, server.MaleListUrl) { Version = HttpVersion.Version20, VersionPolicy = HttpVersionPolicy.RequestVersionExact };
            using var response = await client.SendAsync(ask);

            Assert.StartsWith("https://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);
            Assert.Equal(HttpVersion.Version20, response.Version);
            using var list = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var photo = list.RootElement[0].GetProperty("photos")[0].GetString()!;
            Assert.StartsWith(server.BaseUrl + "/photos/", photo, StringComparison.Ordinal);

            // A photo is larger than a frame: it arrives whole, in several.
            using var askPhoto = new HttpRequestMessage(HttpMethod.Get, photo) { Version = HttpVersion.Version20, VersionPolicy = HttpVersionPolicy.RequestVersionExact };
            using var photoAnswer = await client.SendAsync(askPhoto);
            // Takes the file name after the last slash, so a link ending in /photos/m01-1.jpg is
            // compared with m01-1.jpg in the sample folder.
            var shipped = await File.ReadAllBytesAsync(Path.Combine(SampleData.Directory, "photos", photo[(photo.LastIndexOf('/') + 1)..]));
            // 16,384 bytes is the default largest payload of an HTTP/2 frame. This guards the
            // premise: with a smaller sample photo the comparison below would no longer cover a
            // body split over frames.
            Assert.True(shipped.Length > 16 * 1024, "the photo fills more than one frame");
            Assert.Equal(shipped, await photoAnswer.Content.ReadAsByteArrayAsync());
        }
        finally
        {
            // The server is declared inside the try, so it has been disposed of by the time its
            // certificate files are deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AnHttpsAddressWithoutACertificateStopsTheStartSayingWhatIsMissing()
    {
        // ThrowsAsync wants this exact type, not one derived from it. The message must name the
        // setting so that whoever starts the server knows what to supply.
        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => Hosts.StartAsync(HostKind.Standalone, new ServerOptions { Urls = "https://127.0.0.1:0", Log = _ => { } }));
        Assert.Contains("Https:Certificate", refusal.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each source sets less than the one below it, so every level shows. Burst is 5 in the file
    /// and 7 in the environment, giving 7; PermitsPerSecond is only in the file, giving 3;
    /// PublicBaseUrl is in all three, and the command line's value wins.
    /// </summary>
    [Fact]
    public void TheCommandLineWinsOverTheEnvironmentWhichWinsOverAppsettings()
    {
        var folder = Directory.CreateTempSubdirectory("dating-settings-").FullName;
        // A double underscore stands for the colon in a configuration key, so this is
        // RateLimit:Burst. Environment variables belong to the whole process, so the finally block
        // must remove them or later tests would see them.
        Environment.SetEnvironmentVariable("DATING_SERVER_RateLimit__Burst", "7");
        Environment.SetEnvironmentVariable("DATING_SERVER_PublicBaseUrl", "https://from-environment.example");
        try
        {
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), """{"RateLimit":{"Burst":5,"PermitsPerSecond":3},"PublicBaseUrl":"https://from-file.example","Data":"people","Modules":{"ads.app":"from-file"}}""");
            var command = ServerCommand.Parse(["--set", "PublicBaseUrl=https://from-command-line.example"]);

            // Build must come before the checks on command.Options: it alone is given the folder
            // against which the relative "people" is resolved.
            var configuration = ServerConfiguration.Build(command, folder);
            var settings = StandaloneSettings.From(configuration, command.Options.Urls);

            Assert.Equal((3, 7, "https://from-command-line.example"), (settings.PermitsPerSecond, settings.Burst, settings.PublicBaseUrl));
            Assert.Equal(Path.Combine(folder, "people"), command.Options.DataDirectory);
            // An entry under Modules reaches the options under its own key, without the section's
            // name in front.
            Assert.Equal("from-file", command.Options.Settings["ads.app"]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DATING_SERVER_RateLimit__Burst", null);
            Environment.SetEnvironmentVariable("DATING_SERVER_PublicBaseUrl", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task LogLinesAreTheServersOwnBareAndTheFrameworksWithTheirCategoryWithWhatAClientSentEscaped()
    {
        var lines = new LogLines();
        var log = new ServerLog(lines.Add);
        using var provider = new ServerLogProvider(log);
        var own = provider.CreateLogger(ServerLogProvider.ServerCategory);
        var framework = provider.CreateLogger("Microsoft.AspNetCore.Server.Kestrel");

        own.LogInformation("GET /people/male 200 1.2 ms");
        own.LogDebug("not written");
        // The text contains a real escape character, which could steer a terminal showing the log.
        // It must come out as the four visible characters \x1b, and the exception as its type and
        // message in brackets at the end.
        framework.LogWarning(new IOException("reset"), "Bad request line \"GET /\u001b[2J\"");
        framework.LogError("Failed");

        // Waits for the last message, so that the whole list, including the absence of the debug
        // line, can be compared in order.
        await lines.WaitForAsync(l => l.EndsWith("Failed", StringComparison.Ordinal), "the last line");
        Assert.Equal(
            ["GET /people/male 200 1.2 ms", "warning: Microsoft.AspNetCore.Server.Kestrel: Bad request line \"GET /\\x1b[2J\" (IOException: reset)", "error: Microsoft.AspNetCore.Server.Kestrel: Failed"],
            lines.All);
        await log.DisposeAsync();
    }

    [Fact]
    public async Task TheProgramKeepsAnsweringWhileNobodyReadsItsConsole()
    {
        int port;
        // Borrows a free port from the system to learn its number; the listener is closed at the
        // end of the block so that the program can bind the port itself.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // Standard output is a pipe that is never read: it is full after a thousand or so request lines.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The rate limit is set to 0 because the loop below needs every one of its quick requests
        // answered with 200.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Dating.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--set", "RateLimit:PermitsPerSecond=0" })
        {
            start.ArgumentList.Add(arg);
        }

        using var program = System.Diagnostics.Process.Start(start)!;
        try
        {
            var baseUrl = $"http://127.0.0.1:{port}";
            // If the server blocks while writing to the full pipe, the request times out and the
            // test fails instead of hanging.
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // Its console is read only up to the line saying it has started; after that nobody reads it.
            using (var starting = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                string? line;
                do
                {
                    // Gives null once the output has ended, which means the program is gone; if it
                    // stays silent for 60 seconds, the token throws instead.
                    line = await program.StandardOutput.ReadLineAsync(starting.Token);
                }
                while (line != null && !line.Contains("Application started", StringComparison.Ordinal));
                if (line == null)
                {
                    Assert.Fail($"the server ended before it started: {await program.StandardError.ReadToEndAsync()}");
                }
            }

            // Far more requests than it takes to fill the pipe, so most of them are answered while
            // nothing more can be written to it.
            for (var i = 0; i < 8000; i++)
            {
                using var response = await client.GetAsync(baseUrl + "/health");
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        }
        finally
        {
            program.Kill();
            // Waits for the process to end, so that it no longer holds the port or its files when
            // the test returns.
            await program.WaitForExitAsync();
        }
    }
}
