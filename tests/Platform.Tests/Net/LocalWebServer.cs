using System.Net;
using System.Net.Sockets;

namespace Dating.Platform.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 that answers each path with a canned handler.</summary>
internal sealed class LocalWebServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Action<HttpListenerResponse>> routes;
    private readonly CancellationTokenSource stopping = new();

    public LocalWebServer(Dictionary<string, Action<HttpListenerResponse>> routes)
    {
        this.routes = routes;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port nothing listens on (taken from the OS and closed again).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static Action<HttpListenerResponse> Bytes(byte[] body, string type = "application/octet-stream", int status = 200) => r =>
    {
        r.StatusCode = status;
        r.ContentType = type;
        r.ContentLength64 = body.Length;
        r.OutputStream.Write(body);
        r.Close();
    };

    private async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() =>
            {
                try
                {
                    if (routes.TryGetValue(context.Request.Url!.AbsolutePath, out var handle))
                    {
                        handle(context.Response);
                    }
                    else
                    {
                        context.Response.StatusCode = 404;
                        context.Response.Close();
                    }
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                }
            });
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
    }
}
