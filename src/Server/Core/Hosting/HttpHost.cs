using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>
/// The light HTTP/1.1 host the app runs its server on: loopback addresses only, answering only requests that name
/// its own address and port (a web page that rebinds a name of its own to 127.0.0.1 reads nothing). Each connection
/// is served on its own through a <see cref="RequestRouter"/>; the limits are those of <see cref="HostLimits"/>.
/// Stopping closes waiting connections at once and gives requests under way a few seconds to finish.
/// </summary>
internal sealed class HttpHost : IAsyncDisposable
{
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RefusalLinger = TimeSpan.FromSeconds(1);

    private readonly List<Socket> listeners = [];
    private readonly ConcurrentDictionary<HttpConnection, Task> connections = new();
    private readonly ConcurrentDictionary<IPAddress, int> perClient = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly CancellationTokenSource aborting = new();
    private readonly List<Task> acceptLoops = [];
    private readonly HashSet<string> ownAuthorities = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock admitting = new();
    private int disposed;
    private int open;
    private int refusing;
    private int refused;

    private HttpHost(RequestRouter router, ServerLog log, HostLimits limits)
    {
        Router = router;
        Log = log;
        Limits = limits;
        Slots = new SemaphoreSlim(limits.MaxInRequest, limits.MaxInRequest);
    }

    public RequestRouter Router { get; }

    public ServerLog Log { get; }

    public HostLimits Limits { get; }

    /// <summary>The slots of requests answered at once.</summary>
    public SemaphoreSlim Slots { get; }

    /// <summary>The connections open now, waiting ones included.</summary>
    public int OpenConnections => Volatile.Read(ref open);

    /// <summary>Cancelled when the server stops taking requests.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>Cancelled when requests under way are cut off.</summary>
    public CancellationToken Aborting => aborting.Token;

    /// <summary>The addresses bound, in the order of the URLs, with their real ports.</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>
    /// Binds every address and starts accepting. Fails with an IOException when an address cannot be bound, and with
    /// an InvalidOperationException for an address that is not a loopback http one.
    /// </summary>
    public static HttpHost Start(string urls, RequestRouter router, ServerLog log, HostLimits? limits = null)
    {
        var host = new HttpHost(router, log, limits ?? HostLimits.Default);
        try
        {
            var bound = new List<string>();
            foreach (var address in ListenAddress.ParseAll(urls))
            {
                var ips = LoopbackAddresses(address);
                var port = address.Port;
                for (var i = 0; i < ips.Count; i++)
                {
                    // "localhost" is both loopbacks on one port; the second is best effort, as IPv6 may be off.
                    var socket = host.Bind(ips[i], port, optional: i > 0);
                    if (socket != null)
                    {
                        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
                        host.ownAuthorities.Add(Authority(ips[i], port));
                        host.ownAuthorities.Add(string.Create(CultureInfo.InvariantCulture, $"localhost:{port}"));
                    }
                }

                bound.Add(address.UrlOn(ips[0], port));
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

    /// <summary>Whether a Host value (or the authority of an absolute target) names this host's own address and port.</summary>
    public bool IsOwnAuthority(string authority) => ownAuthorities.Contains(authority);

    /// <summary>Gives back the place a connection held when it ends, however it ends.</summary>
    public void Release(HttpConnection connection)
    {
        connections.TryRemove(connection, out _);
        perClient.AddOrUpdate(connection.Client, 0, (_, n) => n - 1);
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

    private static List<IPAddress> LoopbackAddresses(ListenAddress address)
    {
        if (address.Scheme != "http")
        {
            throw new InvalidOperationException($"{address.Scheme}://{address.Host}: the app's own host speaks plain http on loopback only.");
        }

        if (address.IsLocalhost)
        {
            return [IPAddress.Loopback, IPAddress.IPv6Loopback];
        }

        return address.Address is { } ip && IPAddress.IsLoopback(ip)
            ? [ip]
            : throw new InvalidOperationException($"{address.Host}: the app's own host listens on loopback addresses only; the standalone server serves other networks.");
    }

    private static string Authority(IPAddress address, int port) => address.AddressFamily == AddressFamily.InterNetworkV6
        ? string.Create(CultureInfo.InvariantCulture, $"[{address}]:{port}")
        : string.Create(CultureInfo.InvariantCulture, $"{address}:{port}");

    private Socket? Bind(IPAddress address, int port, bool optional)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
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

            var remote = (client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
            if (!Admit(remote))
            {
                Refuse(client);
                continue;
            }

            try
            {
                client.NoDelay = true;
                var connection = new HttpConnection(client, remote, this);
                connections[connection] = Task.Run(connection.RunAsync);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                client.Dispose();
                perClient.AddOrUpdate(remote, 0, (_, n) => n - 1);
                Interlocked.Decrement(ref open);
            }
        }
    }

    // Takes a place for a new connection, closing the connection that has waited longest for a request when the host
    // or this client is full. Counts move at once; the closed connection gives nothing back when it ends.
    private bool Admit(IPAddress remote)
    {
        lock (admitting)
        {
            var mine = perClient.GetValueOrDefault(remote);
            if (mine >= Limits.MaxPerClient && !CloseLongestWaiting(remote))
            {
                return false;
            }

            if (Volatile.Read(ref open) >= Limits.MaxConnections && !CloseLongestWaiting(null))
            {
                return false;
            }

            perClient.AddOrUpdate(remote, 1, (_, n) => n + 1);
            Interlocked.Increment(ref open);
            return true;
        }
    }

    private bool CloseLongestWaiting(IPAddress? from)
    {
        HttpConnection? longest = null;
        foreach (var connection in connections.Keys)
        {
            if ((from == null || connection.Client.Equals(from)) && connection.CanMakeRoom
                && (longest == null || connection.WaitRank < longest.WaitRank))
            {
                longest = connection;
            }
        }

        return longest?.CloseToMakeRoom(this) == true;
    }

    // One warning per busy spell, not one per refused connection: a flood of connections must not flood the log.
    private void Refuse(Socket client)
    {
        if (Interlocked.Increment(ref refused) == 1)
        {
            Log.Warning($"Refusing connections: {OpenConnections} are open and none is waiting to be closed");
        }

        // Refusals linger a moment so the answer is not lost to a reset; past as many of them as requests answered
        // at once, a connection is closed at once.
        if (Interlocked.Increment(ref refusing) > Limits.MaxInRequest)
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
            await client.SendAsync(Encoding.ASCII.GetBytes(HttpConnection.BareHead(503)), SocketFlags.None, timeout.Token);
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

    /// <summary>A rank for "has waited longest": waiting connections before reading ones, each by when it began.</summary>
    internal static long Rank(ConnectionState state, long since) => state == ConnectionState.Waiting ? since : long.MaxValue / 2 + since / 2;

    /// <summary>The time stamp the ranks are made of.</summary>
    internal static long Now() => Stopwatch.GetTimestamp();
}
