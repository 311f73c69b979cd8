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
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    /// <summary>The status codes of every response in a stream of answers, in order.</summary>
    public static IReadOnlyList<int> Statuses(string responses) =>
        [.. System.Text.RegularExpressions.Regex.Matches(responses, @"HTTP/1\.1 (\d{3}) ").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))];
}
