/*
 * Hosts a small ASP.NET Core server inside the test process and passes each request to the handler
 * given to StartAsync. A handler that holds back its answer waits through WaitAsync, which also
 * ends when the client leaves or DisposeAsync cancels the stopping token, so a held request does
 * not keep the server from closing.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dating.App.Tests;

/// <summary>
/// An HTTP server on a free port of 127.0.0.1 that hands every request to one handler; the staged servers of the
/// App tests are built on it.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping;

    private LoopbackHttpServer(WebApplication app, CancellationTokenSource stopping, string baseUrl)
    {
        this.app = app;
        this.stopping = stopping;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string FemaleUrl => BaseUrl + "/people/female";

    public string MaleUrl => BaseUrl + "/people/male";

    public static async Task<LoopbackHttpServer> StartAsync(RequestDelegate handle)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so servers running side by side do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Run(handle);
        await app.StartAsync();
        // The chosen port is known only once the server has started, so the address is read after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackHttpServer(app, new CancellationTokenSource(), address.TrimEnd('/'));
    }

    /// <summary>Waits for the task; false when the client went away or the server stopped first.</summary>
    public async Task<bool> WaitAsync(HttpContext context, Task task)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        try
        {
            // Cancelling ends only the wait; the task itself runs on. A task that was itself
            // cancelled also gives false, while its other exceptions reach the handler.
            await task.WaitAsync(linked.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Must come before StopAsync, which waits for running requests: handlers held in WaitAsync
        // are released first.
        stopping.Cancel();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await app.StopAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await app.DisposeAsync();
        // Disposed last, because handlers may still link to its token until the app is gone.
        stopping.Dispose();
    }
}
