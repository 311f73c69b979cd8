using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Dating.Server.Hosting;

/// <summary>
/// A small HTTP/1.1 server: listens on the addresses of <see cref="ServerOptions.Urls"/>, serves each connection on
/// its own, and answers through a <see cref="RequestRouter"/>. Stopping closes idle connections at once and gives
/// requests under way a few seconds to finish.
/// </summary>
internal sealed class HttpHost : IAsyncDisposable
{
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly List<Socket> listeners = [];
    private readonly ConcurrentDictionary<HttpConnection, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly CancellationTokenSource aborting = new();
    private readonly List<Task> acceptLoops = [];
    private int disposed;

    private HttpHost(RequestRouter router, ServerLog log)
    {
        Router = router;
        Log = log;
    }

    public RequestRouter Router { get; }

    public ServerLog Log { get; }

    /// <summary>Cancelled when the server stops taking requests.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>Cancelled when requests under way are cut off.</summary>
    public CancellationToken Aborting => aborting.Token;

    /// <summary>The addresses bound, in the order of the URLs, with their real ports.</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>Binds every address and starts accepting. Fails with an IOException when an address cannot be bound.</summary>
    public static HttpHost Start(string urls, RequestRouter router, ServerLog log)
    {
        var host = new HttpHost(router, log);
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

            client.NoDelay = true;
            var connection = new HttpConnection(client, this);
            var task = Task.Run(connection.RunAsync);
            connections[connection] = task;
            _ = task.ContinueWith(_ => connections.TryRemove(connection, out Task? _), TaskScheduler.Default);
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
