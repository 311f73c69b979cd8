using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dating.Server;

namespace Dating.Bench.Load;

/// <summary>
/// One server under load, in a process of its own so that it does not share the load's threads: the app's light host
/// (a child of this program) or a server program (today's standalone, an earlier build's), all serving one data folder.
/// </summary>
internal sealed class ServedHost : IAsyncDisposable
{
    private readonly Process process;

    private ServedHost(string name, Process process, Uri url)
    {
        Name = name;
        this.process = process;
        Url = url;
    }

    /// <summary>What the figures are printed under.</summary>
    public string Name { get; }

    /// <summary>The address the clients connect to.</summary>
    public Uri Url { get; }

    /// <summary>The CPU time the server's process has used so far, every thread, user and kernel.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // utime and stime are the 14th and 15th fields, in clock ticks of 1/100 s; the name before them may hold spaces.
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return TimeSpan.FromMilliseconds(ticks * 10);
        }
    }

    /// <summary>
    /// Serves <paramref name="data"/> on the app's light host until killed, printing the base URL as the first line. It
    /// logs every request, as it does in the app, into a sink that writes to /dev/null.
    /// </summary>
    public static async Task<int> ServeLightAsync(string data)
    {
        var sink = new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write, FileShare.ReadWrite));
        var server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = data, Log = sink.WriteLine });
        Console.WriteLine(server.BaseUrl);
        await Task.Delay(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts <c>serve-light DATA</c> in a child process and waits for its address.</summary>
    public static async Task<ServedHost> StartLightAsync(string data)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "serve-light", data })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return line != null && Uri.TryCreate(line, UriKind.Absolute, out var url)
            ? new ServedHost("light", process, url)
            : throw new InvalidOperationException($"the light host did not start: {line}");
    }

    /// <summary>
    /// Starts a server program (its own runtime settings, as it is deployed) on a free port with <c>--data</c> and any
    /// further arguments, its console (a line per request) thrown away, and waits until it takes connections.
    /// </summary>
    public static async Task<ServedHost> StartProgramAsync(string name, string dll, string data, params string[] arguments)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var url = new Uri($"http://127.0.0.1:{port}");
        // exec keeps the process id, so that the CPU time read is the server's own.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var arg in new[] { "-c", "dll=$1; shift; exec dotnet \"$dll\" \"$@\" >/dev/null 2>&1", "sh", dll, "--urls", url.ToString().TrimEnd('/'), "--data", data })
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        for (var i = 0; i < 600; i++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(url.Host, url.Port);
                return new ServedHost(name, process, url);
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }

        process.Kill();
        throw new InvalidOperationException($"{name} ({dll}) did not take connections in 60 s");
    }

    /// <summary>Ends the server's process.</summary>
    public async ValueTask DisposeAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
