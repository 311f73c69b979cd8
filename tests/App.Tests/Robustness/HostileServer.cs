using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dating.App.Tests.Robustness;

/// <summary>
/// A server on 127.0.0.1 that answers each path the way a test stages it: raw bytes, bytes trickled out slowly, part
/// of the bytes until the test lets the rest go, a connection reset halfway, or a request held open until the server
/// stops. Unstaged paths answer 404.
/// </summary>
internal sealed class HostileServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();

    private HostileServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>How a path is answered.</summary>
    public abstract record Answer;

    /// <summary>The whole body at once, with the status.</summary>
    public sealed record Bytes(byte[] Body, string Type = "application/json", int Status = 200) : Answer;

    /// <summary>The body in chunks with a pause before each.</summary>
    public sealed record Slow(byte[] Body, int Chunk, TimeSpan Pause) : Answer;

    /// <summary>Part of the body, then the rest once <paramref name="Resume"/> completes.</summary>
    public sealed record Paused(byte[] Body, int SentBeforePause, Task Resume) : Answer;

    /// <summary>Headers that promise the whole body, part of it, then a reset connection.</summary>
    public sealed record Reset(byte[] Body, int SentBeforeReset) : Answer;

    /// <summary>No answer until the server stops.</summary>
    public sealed record Hold : Answer;

    public string BaseUrl { get; }

    public string FemaleUrl => BaseUrl + "/people/female";

    public string MaleUrl => BaseUrl + "/people/male";

    public ConcurrentDictionary<string, Answer> Answers { get; } = new();

    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => BaseUrl + path;

    public void Text(string path, string body) => Answers[path] = new Bytes(System.Text.Encoding.UTF8.GetBytes(body));

    public static async Task<HostileServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MinResponseDataRate = null);
        builder.Logging.ClearProviders();
        var web = builder.Build();
        HostileServer? self = null;
        web.Run(async context =>
        {
            var path = context.Request.Path.Value ?? "";
            self!.Requests.Enqueue(path);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, self.stopping.Token);
            try
            {
                await Serve(context, self.Answers.GetValueOrDefault(path), linked.Token);
            }
            catch (OperationCanceledException)
            {
            }
            catch (IOException)
            {
                // The client went away.
            }
        });
        await web.StartAsync();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new HostileServer(web, address.TrimEnd('/'));
        return self;
    }

    private static async Task Serve(HttpContext context, Answer? answer, CancellationToken token)
    {
        var response = context.Response;
        switch (answer)
        {
            case null:
                response.StatusCode = 404;
                return;
            case Bytes b:
                response.StatusCode = b.Status;
                response.ContentType = b.Type;
                response.ContentLength = b.Body.Length;
                await response.Body.WriteAsync(b.Body, token);
                return;
            case Slow s:
                response.ContentLength = s.Body.Length;
                for (var i = 0; i < s.Body.Length; i += s.Chunk)
                {
                    await Task.Delay(s.Pause, token);
                    await response.Body.WriteAsync(s.Body.AsMemory(i, Math.Min(s.Chunk, s.Body.Length - i)), token);
                    await response.Body.FlushAsync(token);
                }
                return;
            case Paused p:
                response.ContentLength = p.Body.Length;
                await response.Body.WriteAsync(p.Body.AsMemory(0, p.SentBeforePause), token);
                await response.Body.FlushAsync(token);
                await p.Resume.WaitAsync(token);
                await response.Body.WriteAsync(p.Body.AsMemory(p.SentBeforePause), token);
                return;
            case Reset r:
                response.ContentLength = r.Body.Length;
                await response.Body.WriteAsync(r.Body.AsMemory(0, r.SentBeforeReset), token);
                await response.Body.FlushAsync(token);
                context.Features.Get<IHttpResetFeature>()?.Reset(0);
                context.Abort();
                return;
            case Hold:
                await Task.Delay(Timeout.Infinite, token);
                return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(limit.Token);
        await app.DisposeAsync();
        stopping.Dispose();
    }
}
