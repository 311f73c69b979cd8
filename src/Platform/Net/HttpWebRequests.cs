using System.Net.Sockets;
using System.Text;

namespace Dating.Platform;

/// <summary>
/// Web requests over the process's shared HttpClient. Each request runs in the background, counted in
/// <see cref="BackgroundWork"/> while in flight, and ends through <see cref="WebRequest.Complete"/> on a background
/// thread: an HTTP error status, a refused or reset connection, a timeout or an oversized body all end it with an
/// error text. Picture bodies are decoded (and scaled down) in the background too.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private readonly BackgroundWork background;
    private readonly DebugLog? log;
    private readonly CancellationTokenSource closing = new();

    /// <summary>
    /// Creates the layer; its work is counted in the given background tracker, and each failed request is noted in
    /// the log (when given) as an information line, since callers decide themselves what counts as an error.
    /// </summary>
    public HttpWebRequests(BackgroundWork background, DebugLog? log = null)
    {
        this.background = background;
        this.log = log;
    }

    /// <summary>How long a request may take, from start to the last byte, before it fails (default 30 s).</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest response body accepted, in bytes (default 64 MB); a larger one fails the request.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <inheritdoc />
    public WebRequest Get(string url) => Begin(url, url, pictureSize: null);

    /// <inheritdoc />
    public WebRequest GetPicture(string url, PictureSize size, string source) => Begin(url, source, size);

    private WebRequest Begin(string url, string source, PictureSize? pictureSize)
    {
        var request = new WebRequest(url);
        if (!WebAddress.TryParse(url, out var uri))
        {
            End(request, 0, $"Not a web address: '{LogText.Url(url)}'.", "", [], null);
            background.Signal();
            return request;
        }
        var work = background.Begin();
        var timeout = RequestTimeout;
        var limit = MaxResponseBytes;
        _ = Task.Run(async () =>
        {
            try
            {
                await Run(request, uri, WebAddress.TryParse(source, out var from) ? from : null, pictureSize, timeout, limit).ConfigureAwait(false);
            }
            finally
            {
                work.Dispose();
            }
        });
        return request;
    }

    private async Task Run(WebRequest request, Uri uri, Uri? source, PictureSize? pictureSize, TimeSpan timeout, long limit)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        cts.CancelAfter(timeout);
        var status = 0;
        try
        {
            // The per-request timeout is ours (it can change while the client lives); the shared clients have none.
            var client = source == null ? SharedHttp.PublicClient : await SharedHttp.ClientForAsync(source, cts.Token).ConfigureAwait(false);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
                End(request, status, $"HTTP {status} {LogText.Outside(reason)}", "", [], null);
                return;
            }
            if (response.Content.Headers.ContentLength > limit)
            {
                End(request, status, $"The response is larger than {limit} bytes.", "", [], null);
                return;
            }
            var bytes = await SharedHttp.ReadBodyAsync(response.Content, limit, cts.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                End(request, status, $"The response is larger than {limit} bytes.", "", [], null);
                return;
            }
            if (pictureSize is { } size)
            {
                var picture = PictureDecoder.Decode(bytes, size, out var decodeError);
                End(request, status, picture == null ? decodeError : "", "", bytes, picture);
                return;
            }
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
            End(request, status, "", Utf8.GetString(bytes, start, bytes.Length - start), bytes, null);
        }
        catch (OperationCanceledException) when (closing.IsCancellationRequested)
        {
            End(request, status, "The request was cancelled: the app is closing.", "", [], null);
        }
        catch (OperationCanceledException)
        {
            End(request, status, $"The request timed out after {timeout.TotalSeconds:0.###} s.", "", [], null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException)
        {
            End(request, status, Describe(e, uri), "", [], null);
        }
        catch (Exception e)
        {
            // Nothing may escape a background thread; the request ends with what happened.
            End(request, status, $"The request failed: {LogText.Outside(e.Message)}", "", [], null);
        }
    }

    /// <summary>Notes a failure in the log, then completes the request (so the line is there once it is done).</summary>
    private void End(WebRequest request, int status, string error, string text, byte[] bytes, Picture? picture)
    {
        if (error.Length > 0)
        {
            log?.Info($"GET {LogText.Url(request.Url)} failed: {error}");
        }
        request.Complete(status, error, text, bytes, picture);
    }

    private static string Describe(Exception e, Uri uri)
    {
        var socket = Find<SocketException>(e);
        var host = LogText.Outside(uri.IsDefaultPort ? uri.Host : $"{uri.Host}:{uri.Port}");
        if (Find<LocalAddressRefusedException>(e) is { } refused)
        {
            return $"Refused: {LogText.Outside(refused.Message)}";
        }
        return socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => $"Cannot connect to {host}: the connection was refused.",
            SocketError.ConnectionReset => $"The connection to {host} was reset.",
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => $"Cannot connect to {host}: the host is not known.",
            SocketError.TimedOut => $"Cannot connect to {host}: the connection timed out.",
            SocketError.NetworkUnreachable or SocketError.HostUnreachable => $"Cannot connect to {host}: the network is unreachable.",
            _ when e is HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } || Find<IOException>(e) != null
                => $"The connection to {host} ended before the response was complete.",
            _ => $"The request to {host} failed: {LogText.Outside(e.Message)}",
        };
    }

    private static T? Find<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // Requests in flight end as cancelled; the token source stays usable for them, so it is not disposed.
        closing.Cancel();
    }
}
