using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Dating.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Dating.Server.Standalone;

/// <summary>
/// The server for a real deployment: the same modules as the app's host, on Kestrel, with TLS and HTTP/2, allowed
/// hosts, compressed lists, photos with ETag and ranges, a per-client rate limit, the framework's logging and a
/// graceful stop. It keeps no state of its own between requests, so several instances can share one data folder.
/// </summary>
public sealed class StandaloneServer : IRunningServer
{
    private readonly WebApplication app;
    private readonly ServerLog forwarded;

    private StandaloneServer(WebApplication app, ServerLog forwarded, string baseUrl)
    {
        this.app = app;
        this.forwarded = forwarded;
        BaseUrl = baseUrl;
    }

    /// <inheritdoc />
    public string BaseUrl { get; }

    /// <summary>
    /// Starts the server on <see cref="ServerOptions.Urls"/> with the data folder and module settings of
    /// <paramref name="options"/> and the host settings of <paramref name="configuration"/>. With
    /// <see cref="ServerOptions.Log"/> set, log lines go there (through a queue that never blocks); without it, to
    /// the console. Returns once it accepts connections.
    /// </summary>
    public static async Task<StandaloneServer> StartAsync(ServerOptions options, IConfiguration configuration, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(configuration);
        var settings = StandaloneSettings.From(configuration, options.Urls);
        var addresses = ListenAddress.ParseAll(options.Urls);
        var certificate = addresses.Any(a => a.Scheme == "https") ? LoadCertificate(settings) : null;
        var endpoints = new List<(IPAddress Address, int Port, bool Https)>();
        foreach (var address in addresses)
        {
            foreach (var ip in await BindAddressesAsync(address, cancellationToken))
            {
                endpoints.Add((ip, address.Port, address.Scheme == "https"));
            }
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(configuration);
        // The endpoints are bound below exactly as asked; the framework's own reading of "Urls" would bind them anew.
        builder.Configuration.AddInMemoryCollection([new("urls", "")]);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = settings.ShutdownTimeout);
        var forwarded = ConfigureLogging(builder.Logging, options.Log);
        // Requests run on the thread that read them rather than being handed on twice; no handler blocks a thread (the
        // ad pictures are drawn on the thread pool and awaited, large files are streamed asynchronously).
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // As on the app's host, the authority of an absolute-form target names the host, and allowed hosts check it.
            kestrel.AllowHostHeaderOverride = true;
            foreach (var (address, port, https) in endpoints)
            {
                kestrel.Listen(address, port, listen =>
                {
                    if (https)
                    {
                        listen.Protocols = HttpProtocols.Http1AndHttp2;
                        listen.UseHttps(certificate!);
                    }
                });
            }
        });
        builder.Services.AddResponseCompression(o =>
        {
            // The lists are public and carry no secret a compression side channel could reveal.
            o.EnableForHttps = true;
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
        });
        // The framework puts host filtering first of all; it is given the hosts worked out here.
        builder.Services.Configure<Microsoft.AspNetCore.HostFiltering.HostFilteringOptions>(o =>
        {
            o.AllowedHosts = [.. settings.AllowedHosts];
            o.AllowEmptyHosts = true;
        });
        if (settings.PermitsPerSecond > 0)
        {
            builder.Services.AddRateLimiter(o => ConfigureRateLimit(o, settings));
        }

        var app = builder.Build();
        LinkBase links;
        ServerLog log;
        try
        {
            var requestLogger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLogProvider.ServerCategory);
            log = ServerLog.Direct((level, text) => LogLine(requestLogger, LevelOf(level), text));
            var router = DatingServer.MapModules(options, log);
            if (settings.TrustedProxies.Count > 0)
            {
                var forwarding = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
                forwarding.KnownProxies.Clear();
                forwarding.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies)
                {
                    forwarding.KnownProxies.Add(proxy);
                }

                app.UseForwardedHeaders(forwarding);
            }

            app.Use(RequestLogging.Middleware(log));
            if (settings.PermitsPerSecond > 0)
            {
                app.UseRateLimiter();
            }

            // Photos are compressed already; sparing them the compression's wrapping saves about a tenth of their cost for
            // clients that ask for compressed answers, as the app does.
            var photos = new PathString("/" + People.PhotoFiles.FolderName);
            app.UseWhen(context => !context.Request.Path.StartsWithSegments(photos), rest => rest.UseResponseCompression());
            links = new LinkBase(settings.PublicBaseUrl, app);
            app.Run(context => KestrelAdapter.ServeAsync(context, router, log, links.Value));

            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            await forwarded.DisposeAsync();

            throw;
        }

        var server = new StandaloneServer(app, forwarded, links.Bound);
        if (settings.PublicBaseUrl != null)
        {
            log.Info($"Links are made on {settings.PublicBaseUrl}");
        }
        else if (addresses.Any(a => a.IsEveryInterface))
        {
            // Clients elsewhere on the network would be sent to this machine's loopback address for every photo.
            log.Warning($"Links are made on {server.BaseUrl}, which only this machine reaches: set PublicBaseUrl to the address clients use");
        }
        else
        {
            log.Info($"Links are made on {server.BaseUrl}; set PublicBaseUrl when clients reach the server by another address");
        }
        return server;
    }

    /// <summary>The addresses Kestrel listens on, with their real ports.</summary>
    internal IReadOnlyCollection<string> Addresses => [.. app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses];

    /// <summary>Completes when the server has been asked to stop (SIGINT, SIGTERM) and has stopped.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops taking requests, lets those under way finish within the shutdown timeout, and releases the ports.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await forwarded.DisposeAsync();
    }

    // A name is bound on the addresses it stands for, never on every interface.
    private static async Task<IReadOnlyList<IPAddress>> BindAddressesAsync(ListenAddress address, CancellationToken cancellationToken)
    {
        if (address.Host is "+" or "*")
        {
            return [IPAddress.IPv6Any];
        }

        if (address.Address is { } ip)
        {
            return [ip];
        }

        if (address.IsLocalhost)
        {
            // Two loopbacks cannot share one port that is picked at bind time.
            return address.Port == 0 ? [IPAddress.Loopback] : [IPAddress.Loopback, IPAddress.IPv6Loopback];
        }

        IPAddress[] resolved;
        try
        {
            resolved = await Dns.GetHostAddressesAsync(address.Host, cancellationToken);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new InvalidOperationException($"{address.Host} cannot be resolved to an address to listen on: {e.Message}", e);
        }

        return resolved.Length > 0 && address.Port != 0
            ? [.. resolved.Distinct()]
            : resolved.Length > 0 ? [resolved[0]] : throw new InvalidOperationException($"{address.Host} stands for no address to listen on.");
    }

    private static X509Certificate2 LoadCertificate(StandaloneSettings settings)
    {
        if (settings.Certificate == null)
        {
            throw new InvalidOperationException("An https address needs a certificate: set Https:Certificate (and Https:Key for a PEM key file).");
        }

        try
        {
            if (settings.CertificateKey != null)
            {
                return settings.CertificatePassword == null
                    ? X509Certificate2.CreateFromPemFile(settings.Certificate, settings.CertificateKey)
                    : X509Certificate2.CreateFromEncryptedPemFile(settings.Certificate, settings.CertificatePassword, settings.CertificateKey);
            }

            return X509CertificateLoader.LoadPkcs12FromFile(settings.Certificate, settings.CertificatePassword);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException)
        {
            // The message names the file, never the password.
            throw new InvalidOperationException($"The certificate {settings.Certificate} cannot be loaded: {e.Message}", e);
        }
    }

    // Every line goes through one queue with one writer; when the sink (the console, unless the caller gives one) is
    // slow or stalled, lines are dropped and counted rather than requests held up. The console is written in batches.
    private static ServerLog ConfigureLogging(ILoggingBuilder logging, Action<string>? sink)
    {
        logging.ClearProviders();
        logging.AddFilter("Microsoft", LogLevel.Warning);
        logging.AddFilter("Dating", LogLevel.Information);
        ServerLog forwarded;
        if (sink != null)
        {
            forwarded = new ServerLog(sink);
        }
        else
        {
            var console = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 16 * 1024);
            forwarded = new ServerLog(console.WriteLine, flush: console.Flush);
        }

        logging.AddProvider(new ServerLogProvider(forwarded));
        return forwarded;
    }

    private static void ConfigureRateLimit(RateLimiterOptions options, StandaloneSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = (context, _) =>
        {
            context.HttpContext.Response.Headers.RetryAfter = "1";
            return ValueTask.CompletedTask;
        };
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
            RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(settings.Burst, 1),
                TokensPerPeriod = settings.PermitsPerSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    // One line a request: the message is the line itself, formatted by nothing in between.
    private static void LogLine(ILogger logger, LogLevel level, string line)
    {
        if (logger.IsEnabled(level))
        {
            logger.Log(level, default, line, null, static (text, _) => text);
        }
    }

    private static LogLevel LevelOf(ServerLogLevel level) => level switch
    {
        ServerLogLevel.Warning => LogLevel.Warning,
        ServerLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Information,
    };

    // Links are made on the public address when one is set, else on the address bound, known once the server listens.
    private sealed class LinkBase(string? publicBaseUrl, WebApplication app)
    {
        private string? bound;

        public string Bound => bound ??= ClientAddress.Of(
            app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        public Func<string> Value => () => publicBaseUrl ?? Bound;
    }
}
