using System.Net.Sockets;
using System.Text;

namespace Dating.Server.Tests;

/// <summary>Sends requests exactly as written: HttpClient would clean up the dot segments and heads under test.</summary>
public static class RawHttp
{
    public static async Task<(int Status, string Body)> GetAsync(string baseUrl, string rawPath)
    {
        var uri = new Uri(baseUrl);
        var response = await SendAsync(baseUrl, $"GET {rawPath} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n");
        var status = int.Parse(response.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        var split = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : response[(split + 4)..]);
    }

    /// <summary>Sends the bytes and reads everything the server answers until it closes the connection.</summary>
    public static async Task<string> SendAsync(string baseUrl, string request)
    {
        using var tcp = await ConnectAsync(baseUrl);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    /// <summary>A connection to the server, nothing sent yet.</summary>
    public static async Task<TcpClient> ConnectAsync(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        var tcp = new TcpClient(uri.HostNameType == UriHostNameType.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork);
        await tcp.ConnectAsync(uri.IdnHost, uri.Port);
        return tcp;
    }

    /// <summary>A connection that has sent one request for the path and asks to close after it; the answer is left unread.</summary>
    public static async Task<TcpClient> OpenAsync(string baseUrl, string path)
    {
        var tcp = await ConnectAsync(baseUrl);
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {new Uri(baseUrl).Authority}\r\nConnection: close\r\n\r\n"));
        return tcp;
    }

    /// <summary>A connection that has been answered once (a short text body) and is kept open.</summary>
    public static async Task<TcpClient> ServedConnectionAsync(string baseUrl, string path)
    {
        var tcp = await ConnectAsync(baseUrl);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {new Uri(baseUrl).Authority}\r\n\r\n"));
        await ReadOneAnswerAsync(stream);
        return tcp;
    }

    /// <summary>Reads one answer with a Content-Length body and returns its head and body.</summary>
    public static async Task<string> ReadOneAnswerAsync(Stream stream)
    {
        var answer = new List<byte>();
        var chunk = new byte[4096];
        while (true)
        {
            var text = Encoding.ASCII.GetString([.. answer]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end > 0)
            {
                var length = System.Text.RegularExpressions.Regex.Match(text[..end], @"(?i)\r\nContent-Length: *(\d+)");
                var body = length.Success ? int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
                if (answer.Count >= end + 4 + body)
                {
                    return Encoding.UTF8.GetString([.. answer]);
                }
            }

            var n = await stream.ReadAsync(chunk);
            Assert.True(n > 0, $"the server closed the connection before a whole answer: {text}");
            answer.AddRange(chunk.AsSpan(0, n));
        }
    }

    /// <summary>The status codes of every response in a stream of answers, in order.</summary>
    public static IReadOnlyList<int> Statuses(string responses) =>
        [.. System.Text.RegularExpressions.Regex.Matches(responses, @"HTTP/1\.1 (\d{3}) ").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];
}
