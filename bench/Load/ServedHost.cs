using System.Diagnostics;
using Dating.Server;
using Dating.Server.Standalone;
using Microsoft.Extensions.Configuration;

namespace Dating.Bench.Load;

/// <summary>One host serving the shipped sample, in a child process so that it does not share the load's threads.</summary>
internal static class ServedHost
{
    /// <summary>
    /// Serves until killed. Prints the base URL as the first line. Both hosts log every request, as they do in use,
    /// into a sink that writes to /dev/null, so that the log's cost is paid alike and the console is out of the way.
    /// </summary>
    public static async Task<int> RunAsync(string kind)
    {
        var sink = new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write, FileShare.ReadWrite));
        var options = new ServerOptions { Log = sink.WriteLine };
        IRunningServer server = kind switch
        {
            "light" => await DatingServer.StartAsync(options),
            "standalone" => await StandaloneServer.StartAsync(
                options,
                new ConfigurationBuilder().AddInMemoryCollection([new("RateLimit:PermitsPerSecond", "0")]).Build()),
            _ => throw new ArgumentException($"no host {kind}: light or standalone"),
        };
        Console.WriteLine(server.BaseUrl);
        await Task.Delay(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts <c>serve KIND</c> in a child process and waits for its address.</summary>
    public static async Task<(Process Process, Uri Url)> StartChildAsync(string kind)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("serve");
        start.ArgumentList.Add(kind);
        var process = Process.Start(start)!;
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return line != null && Uri.TryCreate(line, UriKind.Absolute, out var url)
            ? (process, url)
            : throw new InvalidOperationException($"the {kind} host did not start: {line}");
    }

    /// <summary>
    /// Starts an earlier build's server program on a free port, its console (a line per request) thrown away, and
    /// waits until it takes connections.
    /// </summary>
    public static async Task<(Process Process, Uri Url)> StartEarlierBuildAsync(string dll)
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        var url = new Uri($"http://127.0.0.1:{port}");
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var arg in new[] { "-c", "exec dotnet \"$0\" --urls \"$1\" >/dev/null 2>&1", dll, url.ToString().TrimEnd('/') })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        for (var i = 0; i < 600; i++)
        {
            try
            {
                using var client = new System.Net.Sockets.TcpClient();
                await client.ConnectAsync(url.Host, url.Port);
                return (process, url);
            }
            catch (System.Net.Sockets.SocketException)
            {
                await Task.Delay(100);
            }
        }

        process.Kill();
        throw new InvalidOperationException($"the earlier build {dll} did not take connections in 60 s");
    }
}
