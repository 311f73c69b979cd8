using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>
/// A small HTTP/1.1 server: listens on the addresses of <see cref="ServerOptions.Urls"/>, serves each connection on
/// its own, and answers through a <see cref="RequestRouter"/>. Stopping closes idle connections at once and gives
/// requests under way a few seconds to finish. At most <see cref="MaxConnections"/> connections are served at once;
/// beyond that a new connection is answered "503 Service Unavailable" and closed.
/// </summary>
internal sealed class HttpHost : IAsyncDisposable
{
    /// <summary>The default for the most connections served at once.</summary>
    public const int DefaultMaxConnections = 256;

    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RefusalLinger = TimeSpan.FromSeconds(1);

    private readonly List<Socket> listeners = [];
    private readonly ConcurrentDictionary<HttpConnection, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly CancellationTokenSource aborting = new();
    private readonly List<Task> acceptLoops = [];
    private int disposed;
    private int open;
    private int refusing;
    private int refused;

    private HttpHost(RequestRouter router, ServerLog log, int maxConnections)
    {
        Router = router;
        Log = log;
        MaxConnections = maxConnections;
    }

    public RequestRouter Router { get; }

    public ServerLog Log { get; }

    /// <summary>The most connections served at once.</summary>
    public int MaxConnections { get; }

    /// <summary>The connections being served now.</summary>
    public int OpenConnections => Volatile.Read(ref open);

    /// <summary>Cancelled when the server stops taking requests.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>Cancelled when requests under way are cut off.</summary>
    public CancellationToken Aborting => aborting.Token;

    /// <summary>The addresses bound, in the order of the URLs, with their real ports.</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>Binds every address and starts accepting. Fails with an IOException when an address cannot be bound.</summary>
    public static HttpHost Start(string urls, RequestRouter router, ServerLog log, int maxConnections = DefaultMaxConnections)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConnections, 1);
        var host = new HttpHost(router, log, maxConnections);
        try
        {
            var bound = new List<string>();
            foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var address = ListenAddress.Parse(url);
                var port = address.Port;
                for (var i = 0; i < address.Addresses.Count; i++)
                {
                    // "localhost" is both loopbacks on one port; the second is best effort, as IPv6 may be off.
                    var socket = host.Bind(address.Addresses[i], port, optional: i > 0);
                    if (socket != null)
                    {
                        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
                    }
                }

                bound.Add(address.WithPort(port));
            }

            if (bound.Count == 0)
            {
                throw new InvalidOperationException("No address to listen on.");
            }

            host.Addresses = bound;
            foreach (var listener in host.listeners)
            {
                host.acceptLoops.Add(Task.Run(() => host.AcceptAsync(listener)));
            }

            return host;
        }
        catch
        {
            host.CloseListeners();
            throw;
        }
    }

    private Socket? Bind(IPAddress address, int port, bool optional)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (address.Equals(IPAddress.IPv6Any))
            {
                socket.DualMode = true;
            }

            socket.Bind(new IPEndPoint(address, port));
            socket.Listen(512);
            listeners.Add(socket);
            return socket;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            if (optional)
            {
                return null;
            }

            throw new IOException($"Failed to bind to {new IPEndPoint(address, port)}: {e.Message}", e);
        }
    }

    private async Task AcceptAsync(Socket listener)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                // Out of descriptors or a connection reset before it was taken: wait a moment rather than spin.
                Log.Warning($"Accepting a connection failed: {e.Message}");
                await Task.Delay(50);
                continue;
            }

            if (Interlocked.Increment(ref open) > MaxConnections)
            {
                Interlocked.Decrement(ref open);
                Refuse(client);
                continue;
            }

            // From here the slot is given back when the connection's task ends, however it ends.
            Task task;
            try
            {
                client.NoDelay = true;
                var connection = new HttpConnection(client, this);
                task = Task.Run(connection.RunAsync);
                connections[connection] = task;
                task = task.ContinueWith(_ => connections.TryRemove(connection, out Task? _), TaskScheduler.Default);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                client.Dispose();
                task = Task.CompletedTask;
            }

            _ = task.ContinueWith(_ => Release(), TaskScheduler.Default);
        }
    }

    private void Release()
    {
        Interlocked.Decrement(ref open);
        if (Volatile.Read(ref refused) > 0)
        {
            var count = Interlocked.Exchange(ref refused, 0);
            if (count > 0)
            {
                Log.Info($"Taking connections again after refusing {count}");
            }
        }
    }

    // One warning per busy spell, not one per refused connection: a flood of connections must not flood the log.
    private void Refuse(Socket client)
    {
        if (Interlocked.Increment(ref refused) == 1)
        {
            Log.Warning($"Refusing connections: {MaxConnections} are open, the most served at once");
        }

        // Refusals linger a moment so the answer is not lost to a reset; past as many of them as connections, a
        // connection is closed at once.
        if (Interlocked.Increment(ref refusing) > MaxConnections)
        {
            Interlocked.Decrement(ref refusing);
            client.Dispose();
            return;
        }

        _ = Task.Run(() => RefuseAsync(client));
    }

    private async Task RefuseAsync(Socket client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        timeout.CancelAfter(RefusalLinger);
        var scratch = new byte[512];
        try
        {
            var busy = $"HTTP/1.1 503 Service Unavailable\r\nDate: {DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture)}\r\nContent-Length: 0\r\nRetry-After: 1\r\nConnection: close\r\n\r\n";
            await client.SendAsync(Encoding.ASCII.GetBytes(busy), SocketFlags.None, timeout.Token);
            client.Shutdown(SocketShutdown.Send);
            var drained = 0;
            while (drained < HttpConnection.MaxHead)
            {
                var n = await client.ReceiveAsync(scratch, SocketFlags.None, timeout.Token);
                if (n == 0)
                {
                    break;
                }

                drained += n;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
            Interlocked.Decrement(ref refusing);
        }
    }

    private void CloseListeners()
    {
        foreach (var listener in listeners)
        {
            listener.Dispose();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync();
        CloseListeners();
        await Task.WhenAll(acceptLoops);
        var running = Task.WhenAll(connections.Values);
        if (await Task.WhenAny(running, Task.Delay(StopGrace)) != running)
        {
            await aborting.CancelAsync();
            await Task.WhenAny(running, Task.Delay(StopGrace));
        }
    }
}
