/*
 * Runs the host's web service against a LocalWebServer on this machine. The constructor maps paths
 * to prepared responses, Run starts a request and steps the host until it is over, and the tests
 * then read its error, status, text or picture. Failures arrive as text on the request and in the
 * log, not as exceptions. Size and time limits belong to the service, so a test sets them before
 * it starts a request.
 */
using System.Net;
using System.Text;
using Dating.Platform.Testing;
using SkiaSharp;

namespace Dating.Platform.Tests.Net;

public sealed class HttpWebRequestsTests : IDisposable
{
    /// <summary>
    /// Left incomplete during a test, so that /hangs keeps its response open until Dispose.
    /// </summary>
    private readonly TaskCompletionSource never = new();
    private readonly LocalWebServer server;
    private readonly TestHost host = new();

    public HttpWebRequestsTests()
    {
        // The three bytes at the start of /text are the UTF-8 byte order mark, which must not show
        // up in the request's text.
        var routes = new Dictionary<string, Action<HttpListenerResponse>>
        {
            ["/text"] = LocalWebServer.Bytes([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[{\"name\":\"Zoë\"}]")], "application/json"),
            ["/photo.jpg"] = LocalWebServer.Bytes(Pictures.Encode(1200, 800, SKEncodedImageFormat.Jpeg, SKColors.Teal), "image/jpeg"),
            ["/not-a-picture.jpg"] = LocalWebServer.Bytes("<html>a page, not a picture</html>"u8.ToArray(), "image/jpeg"),
            ["/server-error"] = LocalWebServer.Bytes("oops"u8.ToArray(), "text/plain", 500),
            ["/big"] = LocalWebServer.Bytes(new byte[5000]),
            ["/bomb.png"] = LocalWebServer.Bytes(Pictures.BlackPng(10_000, 10_000), "image/png"),
            ["/hangs"] = r => never.Task.ContinueWith(_ => r.Close()),
            ["/cut"] = r =>
            {
                // Promises more than it sends, then drops the connection.
                r.ContentLength64 = 1000;
                r.OutputStream.Write(new byte[10]);
                r.Abort();
            },
        };
        foreach (var size in BodySizes)
        {
            routes[$"/sized/{size}"] = Body(size, sized: true);
            routes[$"/chunked/{size}"] = Body(size, sized: false);
        }
        server = new LocalWebServer(routes);
    }

    /// <summary>
    /// Sizes used by the body test must be listed here, because only these get a route; others
    /// would end in a 404.
    /// </summary>
    private static readonly int[] BodySizes = [0, 16 * 1024, 16 * 1024 + 1, 40_000, 40_001];

    public void Dispose()
    {
        // Lets the waiting /hangs response close before the server is disposed of.
        never.TrySetResult();
        host.Dispose();
        server.Dispose();
    }

    private WebRequest Run(Func<IWebRequests, WebRequest> start)
    {
        var request = start(host.Services.Web);
        // A finished request is not enough: background work must have ended too, so that none of
        // it runs on into the next step of the test.
        host.RunUntil(() => request.IsDone && host.Services.Background.Running == 0, $"the request for {request.Url}");
        return request;
    }

    [Fact]
    public void A_text_response_arrives_without_its_byte_order_mark()
    {
        var r = Run(w => w.Get(server.Url("/text")));
        Assert.Equal(("", 200, "[{\"name\":\"Zoë\"}]"), (r.Error, r.StatusCode, r.Text));
    }

    [Fact]
    public void A_picture_is_decoded_in_the_background_and_scaled_down()
    {
        // The longer side shrinks to 300, a quarter of 1200, and 800 becomes 200 with it. The last
        // argument is the address that named the picture; it has to be local here, or the local
        // picture would be refused.
        var r = Run(w => w.GetPicture(server.Url("/photo.jpg"), 300, server.Url("/")));
        Assert.Equal("", r.Error);
        Assert.Equal((300, 200), (r.Picture!.Width, r.Picture.Height));
    }

    [Theory]
    [InlineData("/missing", false, "HTTP 404 Not Found")]
    [InlineData("/server-error", false, "HTTP 500 Internal Server Error")]
    [InlineData("/not-a-picture.jpg", true, "not a picture in a known format")]
    [InlineData("/big", false, "larger than 1000 bytes")]
    [InlineData("/bomb.png", true, "too large to be shown (10000x10000")]
    [InlineData("/cut", false, "ended before the response was complete")]
    [InlineData("/hangs", false, "timed out after 0.3 s")]
    public void Failures_end_the_request_with_an_error_text(string path, bool picture, string error)
    {
        var web = (HttpWebRequests)host.Services.Web;
        // /bomb.png gets a higher byte limit so that it downloads whole and fails by its
        // 10000x10000 pixels. The 5000 bytes of /big are meant to break the lower limit.
        web.MaxResponseBytes = path == "/bomb.png" ? 1_000_000 : 1000;
        web.RequestTimeout = TimeSpan.FromSeconds(0.3);
        var r = Run(w => picture ? w.GetPicture(server.Url(path), 100, server.Url("/")) : w.Get(server.Url(path)));
        Assert.Contains(error, r.Error);
        // A failed request gives out no partial result, even when some bytes had arrived, as with
        // /cut.
        Assert.Equal(("", null), (r.Text, r.Picture));
        Assert.Contains(host.Logged.Lines, l => l.Text.StartsWith($"GET {r.Url} failed: ") && l.Text.Contains(error));
    }

    // Bodies around the first buffer's size and around the limit, with a promised length and without one.
    [Theory]
    [InlineData(0, 100_000)]
    [InlineData(16 * 1024, 100_000)]
    [InlineData(16 * 1024 + 1, 100_000)]
    [InlineData(40_000, 100_000)]
    [InlineData(40_000, 40_000)]
    [InlineData(40_001, 40_000)]
    public void A_body_arrives_whole_up_to_the_limit_and_not_past_it(int size, int limit)
    {
        var web = (HttpWebRequests)host.Services.Web;
        web.MaxResponseBytes = limit;
        // With /sized the length is known from the header; with /chunked the limit can only be
        // noticed while reading.
        foreach (var path in new[] { "/sized", "/chunked" })
        {
            var r = Run(w => w.Get(server.Url($"{path}/{size}")));
            // The limit is inclusive: 40,000 bytes pass a limit of 40,000 and 40,001 do not.
            if (size <= limit)
            {
                // The body is made of ASCII letters, so the length of the text equals the number
                // of bytes.
                Assert.Equal(("", size), (r.Error, r.Text.Length));
            }
            else
            {
                Assert.Contains($"larger than {limit} bytes", r.Error);
            }
        }
    }

    [Theory]
    [InlineData(null, "connection was refused")]
    [InlineData("not a url", "Not a web address")]
    [InlineData("file:///etc/passwd", "Not a web address")]
    public void Unreachable_or_unusable_addresses_fail_clearly(string? url, string error)
    {
        // Null stands for an address whose port is only known at run time and so cannot be written
        // in an attribute.
        url ??= $"http://127.0.0.1:{LocalWebServer.FreePort()}/people/female";
        var r = Run(w => w.Get(url));
        Assert.Contains(error, r.Error);
        // No response came, so there is no status to report.
        Assert.Equal(0, r.StatusCode);
        Assert.Contains(host.Logged.Lines, l => l.Text == $"GET {url} failed: {r.Error}");
    }

    [Fact]
    public void A_task_waits_for_a_request_and_resumes_when_it_is_done()
    {
        var scene = host.LoadScene("s", s => s.CreateRoot("root").AddComponent<Probe>());
        var probe = scene.Roots[0].GetComponent<Probe>()!;
        // Must be set before the first step, since Start hands the address to the request.
        probe.Url = server.Url("/text");
        host.Step();
        host.RunUntil(() => probe.Result != null, "the probe's request");
        Assert.Equal("[{\"name\":\"Zoë\"}]", probe.Result);
    }

    // A body of so many letters, sent with its length or in chunks.
    private static Action<HttpListenerResponse> Body(int size, bool sized) => r =>
    {
        var body = Encoding.ASCII.GetBytes(new string('a', size));
        if (sized)
        {
            r.ContentLength64 = body.Length;
        }
        else
        {
            r.SendChunked = true;
        }
        r.OutputStream.Write(body);
        r.Close();
    };

    private sealed class Probe : Component
    {
        public string Url = "";
        public string? Result;

        protected internal override void Start() => StartTask(Fetch());

        private System.Collections.IEnumerator Fetch()
        {
            var r = Runtime.Services.Web.Get(Url);
            // Yielding the request suspends the task until it is done; read any earlier, Text
            // would not hold the response yet.
            yield return r;
            Result = r.Text;
        }
    }
}
