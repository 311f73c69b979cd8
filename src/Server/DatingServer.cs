using Dating.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dating.Server;

/// <summary>
/// A running server: the people lists with their photos and every other module of <see cref="ServerModules"/>.
/// Started in-process by the desktop host and by tests, and by the standalone program. Dispose to stop it.
/// </summary>
public sealed class DatingServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private int disposed;

    private DatingServer(WebApplication app, ServerOptions options, string baseUrl)
    {
        this.app = app;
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
    public static async Task<DatingServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(options.DataDirectory))
        {
            throw new DirectoryNotFoundException($"The data folder {options.DataDirectory} does not exist.");
        }

        var sink = options.Log ?? Console.Error.WriteLine;
        var modules = ServerModules.Create();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Dating", LogLevel.Information);
        builder.Logging.AddProvider(new SinkLoggerProvider(sink));
        foreach (var module in modules)
        {
            module.AddServices(builder, options);
        }

        var app = builder.Build();
        app.UseRequestLog();
        foreach (var module in modules)
        {
            module.Map(app, options);
        }

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? options.Urls.Split(';')[0];
        return new DatingServer(app, options, ClientAddress(first));
    }

    /// <summary>Completes when the server has been asked to stop (Ctrl+C for the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops the server and releases its port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        try
        {
            await app.StopAsync(CancellationToken.None);
        }
        finally
        {
            await app.DisposeAsync();
        }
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
