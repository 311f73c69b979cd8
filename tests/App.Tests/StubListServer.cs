using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace Dating.App.Tests;

/// <summary>A list server on 127.0.0.1 whose answers a test stages: a status and a body per path, or no answer at all.</summary>
internal sealed class StubListServer : IAsyncDisposable
{
    private LoopbackHttpServer server = null!;

    private StubListServer()
    {
    }

    public string BaseUrl => server.BaseUrl;

    public string FemaleUrl => server.FemaleUrl;

    public string MaleUrl => server.MaleUrl;

    /// <summary>The paths requested, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Answers by path: (status, body), or null to keep the request open until the server stops.</summary>
    public ConcurrentDictionary<string, (int Status, string Body)?> Answers { get; } = new();

    public static async Task<StubListServer> StartAsync()
    {
        var self = new StubListServer();
        self.server = await LoopbackHttpServer.StartAsync(self.Handle);
        return self;
    }

    /// <summary>A list body of people with the given identifiers and sex, without photos.</summary>
    public static string List(string sex, params string[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\":\"{id}\",\"name\":\"N{id}\",\"age\":30,\"sex\":\"{sex}\",\"photos\":[]}}")) + "]";

    public ValueTask DisposeAsync() => server.DisposeAsync();

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        Requests.Enqueue(path);
        if (!Answers.TryGetValue(path, out var answer))
        {
            answer = (404, "not found");
        }
        if (answer == null)
        {
            await server.WaitAsync(context, Task.Delay(Timeout.Infinite));
            return;
        }
        context.Response.StatusCode = answer.Value.Status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(answer.Value.Body);
    }
}
