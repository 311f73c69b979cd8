using System.Net.Sockets;

namespace Dating.Platform;

/// <summary>
/// The running instance's doorbell: a Unix socket in the data directory, on which a second start of the app on that
/// directory asks the running one to bring its window to the front. Nothing is read from a caller; a ring only raises
/// the window. Only the holder of the <see cref="DataDirectoryLock"/> listens.
/// </summary>
public sealed class InstanceChannel : IDisposable
{
    /// <summary>The socket's name inside the data directory.</summary>
    public const string FileName = "instance.sock";

    private readonly Socket? listener;
    private readonly string path;

    private InstanceChannel(Socket? listener, string path)
    {
        this.listener = listener;
        this.path = path;
    }

    /// <summary>Raised, on a background thread, each time a second start rings.</summary>
    public event Action? Rung;

    /// <summary>
    /// Listens in the data directory (whose lock the caller holds, so a socket left there is stale); a directory where
    /// no socket can be made gives a channel that never rings, and a line in the log.
    /// </summary>
    public static InstanceChannel Listen(string dataDirectory, DebugLog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        Socket? socket = null;
        try
        {
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            // Like every file of the data directory, for this user alone.
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, PrivateFiles.FileMode);
            }
            socket.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // A path too long for a socket address, or a file system without sockets.
            log.Info($"A second start cannot bring this window to the front: {LogText.Message(e)}");
            socket?.Dispose();
            return new InstanceChannel(null, path);
        }
        var channel = new InstanceChannel(socket, path);
        _ = channel.AcceptAll();
        return channel;
    }

    /// <summary>Rings the instance running on the data directory; false when none answers.</summary>
    public static bool Ring(string dataDirectory)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(Path.Combine(dataDirectory, FileName)));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                using var caller = await listener!.AcceptAsync().ConfigureAwait(false);
                Rung?.Invoke();
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            // Closed with the app.
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (listener == null)
        {
            return;
        }
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
