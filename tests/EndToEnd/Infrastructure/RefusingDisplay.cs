using System.Globalization;
using System.Net.Sockets;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// A display of its own number in front of a real one: the connections it is told to refuse (counted from 1) are
/// closed at once, as a display overwhelmed by clients starting together does; every other connection is passed on
/// to the real display both ways.
/// </summary>
public sealed class RefusingDisplay : IDisposable
{
    private const string SocketDirectory = "/tmp/.X11-unix";
    private readonly Socket listener;
    private readonly string socketPath;
    private readonly string lockPath;
    private readonly string target;
    private readonly Func<int, bool> refuses;
    private readonly CancellationTokenSource stop = new();
    private int accepted;
    private int refused;

    /// <summary>Listens on a free display number; <paramref name="refuses"/> says which connections to refuse.</summary>
    public RefusingDisplay(XDisplay real, Func<int, bool> refuses)
    {
        target = Path.Combine(SocketDirectory, "X" + real.Name.TrimStart(':'));
        this.refuses = refuses;
        Directory.CreateDirectory(SocketDirectory);
        for (var number = 400; ; number++)
        {
            // The lock file keeps an X server that picks a free number from taking this one meanwhile.
            lockPath = $"/tmp/.X{number}-lock";
            socketPath = Path.Combine(SocketDirectory, "X" + number.ToString(CultureInfo.InvariantCulture));
            try
            {
                using (var lockFile = new FileStream(lockPath, FileMode.CreateNew, FileAccess.Write))
                {
                    lockFile.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
                }
            }
            catch (IOException)
            {
                continue;
            }
            if (File.Exists(socketPath))
            {
                File.Delete(lockPath);
                continue;
            }
            Name = ":" + number.ToString(CultureInfo.InvariantCulture);
            break;
        }
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        listener.Listen(64);
        _ = Task.Run(AcceptAll);
    }

    /// <summary>The display's name for DISPLAY.</summary>
    public string Name { get; } = "";

    /// <summary>How many connections were refused so far.</summary>
    public int Refused => Volatile.Read(ref refused);

    private async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            if (refuses(Interlocked.Increment(ref accepted)))
            {
                Interlocked.Increment(ref refused);
                client.Dispose();
                continue;
            }
            _ = Task.Run(() => PassOn(client));
        }
    }

    private async Task PassOn(Socket client)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using (client)
        {
            try
            {
                await server.ConnectAsync(new UnixDomainSocketEndPoint(target), stop.Token);
                await using var toServer = new NetworkStream(server);
                await using var toClient = new NetworkStream(client);
                // Whichever side ends first ends the pair.
                await Task.WhenAny(toClient.CopyToAsync(toServer, stop.Token), toServer.CopyToAsync(toClient, stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        File.Delete(socketPath);
        File.Delete(lockPath);
        stop.Dispose();
    }
}
