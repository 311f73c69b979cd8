using System.Runtime.InteropServices;
using Dating.Server.Hosting;

namespace Dating.Server;

/// <summary>
/// A running server: the people lists with their photos and every other module of <see cref="ServerModules"/>.
/// Started in-process by the desktop host and by tests, and by the standalone program. Dispose to stop it.
/// </summary>
public sealed class DatingServer : IAsyncDisposable, IDisposable
{
    private readonly HttpHost host;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int disposed;

    private DatingServer(HttpHost host, ServerOptions options, string baseUrl)
    {
        this.host = host;
        Options = options;
        BaseUrl = baseUrl;
    }

    /// <summary>The options the server was started with.</summary>
    public ServerOptions Options { get; }

    /// <summary>The first address the server listens on, without a trailing slash, e.g. "http://127.0.0.1:40123".</summary>
    public string BaseUrl { get; }

    /// <summary>The URL of the women's list.</summary>
    public string FemaleListUrl => BaseUrl + "/people/female";

    /// <summary>The URL of the men's list.</summary>
    public string MaleListUrl => BaseUrl + "/people/male";

    /// <summary>
    /// Builds and starts a server. Returns once it accepts connections. Fails when the data folder does not exist or
    /// the address cannot be bound.
    /// </summary>
    public static Task<DatingServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        cancellationToken.ThrowIfCancellationRequested();
        if (!Directory.Exists(options.DataDirectory))
        {
            throw new DirectoryNotFoundException($"The data folder {options.DataDirectory} does not exist.");
        }

        try
        {
            var log = new ServerLog(options.Log ?? Console.Error.WriteLine);
            var router = new RequestRouter();
            foreach (var module in ServerModules.Create())
            {
                module.Map(router, options, log);
            }

            var host = HttpHost.Start(options.Urls, router, log);
            return Task.FromResult(new DatingServer(host, options, ClientAddress(host.Addresses[0])));
        }
        catch (Exception e)
        {
            return Task.FromException<DatingServer>(e);
        }
    }

    /// <summary>
    /// Completes when the server has been asked to stop: SIGINT (Ctrl+C) or SIGTERM, the token, or disposal.
    /// </summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellationToken = default)
    {
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stopped.TrySetResult();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var cancelled = cancellationToken.Register(() => stopped.TrySetResult());
        await stopped.Task;
    }

    /// <summary>Stops the server and releases its port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        stopped.TrySetResult();
        await host.DisposeAsync();
    }

    /// <summary>Stops the server and releases its port, blocking until it has stopped.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    // A server bound to every interface is reached by its own clients on the loopback address.
    internal static string ClientAddress(string address)
    {
        var text = address.TrimEnd('/');
        if (!Uri.TryCreate(text.Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            return text;
        }

        var host = uri.Host is "0.0.0.0" ? "127.0.0.1" : uri.Host is "[::]" ? "[::1]" : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }
}
