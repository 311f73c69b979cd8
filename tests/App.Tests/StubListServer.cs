using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dating.App.Tests;

/// <summary>A list server on 127.0.0.1 whose answers a test stages: a status and a body per path, or no answer at all.</summary>
internal sealed class StubListServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();

    private StubListServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string FemaleUrl => BaseUrl + "/people/female";

    public string MaleUrl => BaseUrl + "/people/male";

    /// <summary>The paths requested, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Answers by path: (status, body), or null to keep the request open until the server stops.</summary>
    public ConcurrentDictionary<string, (int Status, string Body)?> Answers { get; } = new();

    public static async Task<StubListServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        StubListServer? self = null;
        app.Run(async context =>
        {
            var path = context.Request.Path.Value ?? "";
            self!.Requests.Enqueue(path);
            if (!self.Answers.TryGetValue(path, out var answer))
            {
                answer = (404, "not found");
            }
            if (answer == null)
            {
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, self.stopping.Token);
                try
                {
                    await Task.Delay(Timeout.Infinite, linked.Token);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            }
            context.Response.StatusCode = answer.Value.Status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(answer.Value.Body);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new StubListServer(app, address.TrimEnd('/'));
        return self;
    }

    /// <summary>A list body of people with the given identifiers and sex, without photos.</summary>
    public static string List(string sex, params string[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\":\"{id}\",\"name\":\"N{id}\",\"age\":30,\"sex\":\"{sex}\",\"photos\":[]}}")) + "]";

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(limit.Token);
        await app.DisposeAsync();
        stopping.Dispose();
    }
}
