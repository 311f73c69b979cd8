using System.Diagnostics;
using System.Globalization;
using Dating.Bench.Load;

// server-load [SECONDS [BEFORE.dll]]: both hosts side by side, a list and a photo, at 1, 16, 256 and 2,000
// connections; with BEFORE.dll, the server program of an earlier build beside them (bench/run-server-load builds it).
// server-load serve light|standalone: one server on a free loopback port (what the first form starts, twice).
if (args is ["serve", var served])
{
    return await ServedHost.RunAsync(served);
}

var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
int[] connections = [1, 16, 256, 2000];
string[] paths = ["/people/female", "/photos/f01-1.jpg"];
var hosts = new List<(string Kind, Process Process, Uri Url)>();
try
{
    foreach (var kind in new[] { "light", "standalone" })
    {
        var (process, url) = await ServedHost.StartChildAsync(kind);
        hosts.Add((kind, process, url));
    }

    if (args.Length > 1)
    {
        var (process, url) = await ServedHost.StartEarlierBuildAsync(args[1]);
        hosts.Add(("before", process, url));
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds:0.#} s a run after 1 s of warm-up, on {Environment.ProcessorCount} cores (load average {LoadAverage()})"));
    Console.WriteLine("path                 conns |" + string.Concat(hosts.Select(h => $" {h.Kind + ": req/s",18}   p50 ms   p99 ms |")) + (hosts.Count > 2 ? " req/s against before: light standalone" : " standalone/light req/s"));
    foreach (var path in paths)
    {
        foreach (var count in connections)
        {
            var results = new Dictionary<string, LoadResult>();
            foreach (var (kind, _, url) in hosts)
            {
                results[kind] = await ClosedLoop.RunAsync(url, path, count, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(seconds));
            }

            var (light, standalone) = (results["light"], results["standalone"]);
            var ratios = results.TryGetValue("before", out var before)
                ? string.Create(CultureInfo.InvariantCulture, $"{light.PerSecond / before.PerSecond,28:0.00}x {standalone.PerSecond / before.PerSecond,9:0.00}x")
                : string.Create(CultureInfo.InvariantCulture, $"{standalone.PerSecond / light.PerSecond,22:0.00}x");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path,-20} {count,5} |")
                + string.Concat(hosts.Select(h => string.Create(CultureInfo.InvariantCulture, $" {results[h.Kind].PerSecond,18:0} {results[h.Kind].P50,8:0.00} {results[h.Kind].P99,8:0.00} |")))
                + ratios + Errors(results));
        }
    }
}
finally
{
    foreach (var (_, process, _) in hosts)
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }
}

return 0;

static string Errors(Dictionary<string, LoadResult> results) => results.Values.Sum(r => r.Failures) == 0
    ? ""
    : "  (failed: " + string.Join(", ", results.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Key} {r.Value.Failures}"))) + ")";

static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
