using System.Net.Sockets;
using System.Text;

namespace Dating.Server.Tests;

/// <summary>
/// Stopping the standalone server while a large photo is being sent to a client that reads slowly: the photo is sent
/// whole and newcomers are refused meanwhile, and a client that stops reading holds the stop no longer than its limit.
/// </summary>
public sealed class StandaloneStopTests
{
    // Far more than the socket buffers on both sides hold, so that the answer is still being written when the stop begins.
    private const int PhotoLength = 16 * 1024 * 1024;

    [Fact]
    public async Task APhotoUnderWayIsSentWholeWhileNewConnectionsAreRefused()
    {
        using var data = new TempDataFolder();
        var photo = WriteLargePhoto(data);
        var server = await Hosts.StartAsync(HostKind.Standalone, data.Path, new LogLines(), new Dictionary<string, string?> { ["ShutdownSeconds"] = "120" });
        using var client = await SlowReaderAsync(server.BaseUrl);
        var stream = client.GetStream();
        var answer = new MemoryStream();
        var chunk = new byte[4096];
        answer.Write(chunk, 0, await stream.ReadAsync(chunk));

        var stopping = server.DisposeAsync().AsTask();
        await WaitUntilRefusedAsync(server.BaseUrl);
        await stream.CopyToAsync(answer);

        var bytes = answer.ToArray();
        var headEnd = bytes.AsSpan().IndexOf("\r\n\r\n"u8) + 4;
        Assert.StartsWith("HTTP/1.1 200", Encoding.ASCII.GetString(bytes, 0, headEnd), StringComparison.Ordinal);
        Assert.Equal(photo.Length, bytes.Length - headEnd);
        Assert.True(photo.AsSpan().SequenceEqual(bytes.AsSpan(headEnd)), "the photo arrived as it is on disk");
        await stopping.WaitAsync(TimeSpan.FromSeconds(120));
    }

    [Fact]
    public async Task AClientThatStopsReadingIsCutOffAtTheShutdownLimit()
    {
        using var data = new TempDataFolder();
        WriteLargePhoto(data);
        var server = await Hosts.StartAsync(HostKind.Standalone, data.Path, new LogLines(), new Dictionary<string, string?> { ["ShutdownSeconds"] = "1" });
        using var client = await SlowReaderAsync(server.BaseUrl);
        var stream = client.GetStream();
        var first = await stream.ReadAsync(new byte[4096]);

        // Nothing more is read until the server has stopped: had it waited for the answer to finish, it never would.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(60));

        long received = first;
        try
        {
            received += await DrainAsync(stream);
        }
        catch (IOException)
        {
            // A connection cut off under way may end in a reset rather than an orderly close.
        }

        Assert.True(received < PhotoLength, $"{received} bytes arrived of a {PhotoLength}-byte photo");
    }

    private static byte[] WriteLargePhoto(TempDataFolder data)
    {
        var photo = new byte[PhotoLength];
        new Random(7).NextBytes(photo);
        File.WriteAllBytes(Path.Combine(data.Path, "photos", "large.jpg"), photo);
        return photo;
    }

    // A small receive buffer keeps the kernel from taking the whole photo off the server's hands at once.
    private static async Task<TcpClient> SlowReaderAsync(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        var client = new TcpClient(AddressFamily.InterNetwork) { ReceiveBufferSize = 64 * 1024 };
        await client.ConnectAsync(uri.Host, uri.Port);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET /photos/large.jpg HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\n"));
        return client;
    }

    // The listener closes moments after the stop begins, and nothing tells when; each connection attempt is the check,
    // made again at once until one is refused.
    private static async Task WaitUntilRefusedAsync(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            using var probe = new TcpClient(AddressFamily.InterNetwork);
            try
            {
                await probe.ConnectAsync(uri.Host, uri.Port);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
            {
                return;
            }
        }

        Assert.Fail("new connections were still taken 60 s after the stop began");
    }

    private static async Task<long> DrainAsync(Stream stream)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        int n;
        while ((n = await stream.ReadAsync(buffer)) > 0)
        {
            total += n;
        }

        return total;
    }
}
