/*
 * Stands in for the network beneath an HttpClient, so ad requests are answered from memory. Tests
 * fill Answers through Json and Png, and SendAsync looks up the request's path and query there,
 * noting the key in Requested whether or not it is known. An unknown key gets a 404 with a short
 * text body.
 */
using System.Net;
using SkiaSharp;

namespace Dating.Platform.Tests.Devices.AdNetwork;

/// <summary>Answers HTTP requests from a table of path (with query) to status, body and type, and counts them.</summary>
internal sealed class StubAdServer : HttpMessageHandler
{
    public const string Address = "http://ads.test";

    /// <summary>
    /// Keys are compared exactly, query order included, and the host is not part of them.
    /// Registering a key again replaces its answer.
    /// </summary>
    public Dictionary<string, (HttpStatusCode Status, byte[] Body, string Type)> Answers { get; } = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = [];

    public void Json(string pathAndQuery, string json) => Answers[pathAndQuery] = (HttpStatusCode.OK, System.Text.Encoding.UTF8.GetBytes(json), "application/json");

    public void Png(string path, int width, int height, bool noisy = false) => Answers[path] = (HttpStatusCode.OK, MakePng(width, height, noisy), "image/png");

    /// <summary>A PNG of one colour, or of noise, which does not compress.</summary>
    public static byte[] MakePng(int width, int height, bool noisy)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0x20, 0x80, 0xc0));
        // The fixed seed makes the noise, and so the encoded size, repeatable between runs.
        var random = new Random(7);
        for (var y = 0; noisy && y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Next() is never negative, so the cast loses nothing, and the OR forces the alpha
                // byte to 255 for opaque pixels.
                bitmap.SetPixel(x, y, new SKColor((uint)random.Next() | 0xff000000));
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var key = request.RequestUri!.PathAndQuery;
        // HttpClient may send from several threads at once, and List is not made for concurrent
        // adds.
        lock (Requested)
        {
            Requested.Add(key);
        }
        var response = Answers.TryGetValue(key, out var a)
            ? new HttpResponseMessage(a.Status) { Content = new ByteArrayContent(a.Body) }
            : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("nothing here") };
        // On a miss TryGetValue leaves the tuple at its default, so Type is null and the 404 keeps
        // the type that StringContent set.
        if (a.Type != null)
        {
            response.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(a.Type);
        }
        return Task.FromResult(response);
    }
}
