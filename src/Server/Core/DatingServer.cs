using Dating.Server.Hosting;

namespace Dating.Server;

/// <summary>
/// The server on the light host: the people lists with their photos and every other module of
/// <see cref="ServerModules"/>, on a loopback address. Started in-process by the app, the tests and the benchmarks;
/// a deployment runs the standalone program instead. Dispose to stop it.
/// </summary>
public sealed class DatingServer : IRunningServer, IDisposable
{
    private readonly HttpHost host;
    private readonly ServerLog log;
    private int disposed;

    private DatingServer(HttpHost host, ServerLog log, ServerOptions options)
    {
        this.host = host;
        this.log = log;
        Options = options;
        BaseUrl = host.Addresses[0];
    }

    /// <summary>The options the server was started with.</summary>
    public ServerOptions Options { get; }

    /// <inheritdoc />
    public string BaseUrl { get; }

    /// <summary>The URL of the women's list.</summary>
    public string FemaleListUrl => BaseUrl + "/people/female";

    /// <summary>The URL of the men's list.</summary>
    public string MaleListUrl => BaseUrl + "/people/male";

    /// <summary>
    /// Builds and starts a server. Returns once it accepts connections. Fails when the data folder does not exist, an
    /// address is not a loopback one, or it cannot be bound.
    /// </summary>
    public static Task<DatingServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default) =>
        StartAsync(options, HostLimits.Default, cancellationToken);

    internal static Task<DatingServer> StartAsync(ServerOptions options, HostLimits limits, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        cancellationToken.ThrowIfCancellationRequested();
        var log = new ServerLog(options.Log ?? Console.Error.WriteLine);
        try
        {
            var host = HttpHost.Start(options.Urls, MapModules(options, log), log, limits);
            return Task.FromResult(new DatingServer(host, log, options));
        }
        catch (Exception e)
        {
            return Task.FromException<DatingServer>(e);
        }
    }

    /// <summary>
    /// The routes of every module, for either host. Fails when the data folder does not exist.
    /// </summary>
    internal static RequestRouter MapModules(ServerOptions options, ServerLog log)
    {
        if (!Directory.Exists(options.DataDirectory))
        {
            throw new DirectoryNotFoundException($"The data folder {options.DataDirectory} does not exist.");
        }

        var router = new RequestRouter();
        foreach (var module in ServerModules.Create())
        {
            module.Map(router, options, log);
        }

        return router;
    }

    /// <summary>Stops the server and releases its port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await host.DisposeAsync();
        await log.DisposeAsync();
    }

    /// <summary>Stops the server and releases its port, blocking until it has stopped.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
