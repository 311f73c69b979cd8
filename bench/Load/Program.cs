using System.Globalization;
using Dating.Bench.Load;

// server-load [SECONDS [ROUNDS [BEFORE.dll]]]: the app's light host and the standalone program, and with BEFORE.dll the
// server program of an earlier build (bench/run-server-load builds it), all serving the sample folder copied beside
// this program; a list and a photo at 1, 16, 256 and 2,000 connections.
// server-load serve-light DATA: the light host on a free loopback port (what the first form starts).
if (args is ["serve-light", var served])
{
    return await ServedHost.ServeLightAsync(served);
}

var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
var warmUpSeconds = 8.0;
int[] connections = [1, 16, 256, 2000];
string[] paths = ["/people/female", "/photos/f01-1.jpg"];
var data = Path.Combine(AppContext.BaseDirectory, "sample");
var hosts = new List<ServedHost>();
try
{
    hosts.Add(await ServedHost.StartLightAsync(data));
    // The rate limit is per client address, and every client here is 127.0.0.1: it is off, as the earlier build had none.
    hosts.Add(await ServedHost.StartProgramAsync("standalone", Path.Combine(AppContext.BaseDirectory, "Dating.Server.dll"), data, "--set", "RateLimit:PermitsPerSecond=0"));
    if (args.Length > 2)
    {
        hosts.Add(await ServedHost.StartProgramAsync("before", args[2], data));
    }

    // Every host is driven through every path, one at a time, until its JIT has settled (tiered compilation with
    // dynamic PGO promotes the hot methods within the first seconds under load), before anything is measured.
    foreach (var host in hosts)
    {
        foreach (var path in paths)
        {
            await ClosedLoop.RunAsync(host.Url, path, 256, TimeSpan.Zero, TimeSpan.FromSeconds(warmUpSeconds));
        }
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds of {seconds:0.#} s a step after {warmUpSeconds:0.#} s of warm-up a host and path, on {Environment.ProcessorCount} cores (load average {LoadAverage()})"));
    var results = new Dictionary<(string Path, int Connections, string Host), List<(LoadResult Load, TimeSpan Cpu)>>();
    for (var round = 0; round < rounds; round++)
    {
        var step = 0;
        foreach (var path in paths)
        {
            foreach (var count in connections)
            {
                // The order of the hosts turns from step to step and round to round, so no host always runs first or last.
                var shift = (round + step++) % hosts.Count;
                foreach (var host in hosts.Skip(shift).Concat(hosts.Take(shift)))
                {
                    var cpuBefore = host.CpuTime;
                    var load = await ClosedLoop.RunAsync(host.Url, path, count, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(seconds));
                    var key = (path, count, host.Name);
                    if (!results.TryGetValue(key, out var list))
                    {
                        results[key] = list = [];
                    }

                    list.Add((load, host.CpuTime - cpuBefore));
                }
            }
        }
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after the rounds: load average {LoadAverage()}"));
    Console.WriteLine("req/s: mean of the rounds; p50: median of the rounds; p99: the worst round's; cpu: the server's CPU time per answer");
    Console.WriteLine("path                 conns |" + string.Concat(hosts.Select(h => $" {h.Name + ": req/s",18}  p50 ms  p99 ms  cpu us |"))
        + (hosts.Count > 2 ? " req/s against before, mean (lowest round): light, standalone" : " standalone/light req/s"));
    foreach (var path in paths)
    {
        foreach (var count in connections)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{path,-20} {count,5} |");
            foreach (var host in hosts)
            {
                var runs = results[(path, count, host.Name)];
                var p50 = runs.Select(r => r.Load.P50).Order().ElementAt(runs.Count / 2);
                var cpu = runs.Sum(r => r.Cpu.TotalMicroseconds) / Math.Max(1, runs.Sum(r => r.Load.Answered));
                line += string.Create(CultureInfo.InvariantCulture, $" {runs.Average(r => r.Load.PerSecond),18:0} {p50,7:0.00} {runs.Max(r => r.Load.P99),7:0.00} {cpu,7:0.0} |");
            }

            line += hosts.Count > 2
                ? Ratio(path, count, "light", "before") + Ratio(path, count, "standalone", "before")
                : Ratio(path, count, "standalone", "light");
            var failed = hosts.Select(h => (h.Name, Failures: results[(path, count, h.Name)].Sum(r => r.Load.Failures))).Where(f => f.Failures > 0).ToList();
            Console.WriteLine(line + (failed.Count == 0 ? "" : "  (failed: " + string.Join(", ", failed.Select(f => $"{f.Name} {f.Failures}")) + ")"));
        }
    }

    string Ratio(string path, int count, string host, string baseline)
    {
        var (runs, bases) = (results[(path, count, host)], results[(path, count, baseline)]);
        var lowest = runs.Zip(bases, (r, b) => r.Load.PerSecond / b.Load.PerSecond).Min();
        return string.Create(CultureInfo.InvariantCulture, $" {runs.Average(r => r.Load.PerSecond) / bases.Average(b => b.Load.PerSecond),6:0.00}x ({lowest:0.00}x)");
    }
}
finally
{
    foreach (var host in hosts)
    {
        await host.DisposeAsync();
    }
}

return 0;

static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
