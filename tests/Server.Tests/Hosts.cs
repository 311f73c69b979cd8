using Dating.Server.Standalone;
using Microsoft.Extensions.Configuration;

namespace Dating.Server.Tests;

/// <summary>The two hosts the route handlers run on.</summary>
public enum HostKind
{
    /// <summary>The app's own light host.</summary>
    Light,

    /// <summary>The standalone server on Kestrel.</summary>
    Standalone,
}

/// <summary>Starts either host the same way, so that a route test runs against both.</summary>
public static class Hosts
{
    /// <summary>Both hosts, as theory data.</summary>
    public static TheoryData<HostKind> Both => [HostKind.Light, HostKind.Standalone];

    /// <summary>Every row of <paramref name="rows"/> once per host, the host first.</summary>
    public static TheoryData<HostKind, T> With<T>(params T[] rows)
    {
        var data = new TheoryData<HostKind, T>();
        foreach (var kind in Enum.GetValues<HostKind>())
        {
            foreach (var row in rows)
            {
                data.Add(kind, row);
            }
        }

        return data;
    }

    /// <summary>
    /// Starts a server of that kind. The standalone one runs without its rate limit unless
    /// <paramref name="settings"/> sets one, since tests fire requests faster than a client would.
    /// </summary>
    public static async Task<IRunningServer> StartAsync(HostKind kind, ServerOptions options, IReadOnlyDictionary<string, string?>? settings = null)
    {
        if (kind == HostKind.Light)
        {
            return await DatingServer.StartAsync(options);
        }

        var given = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase) { ["RateLimit:PermitsPerSecond"] = "0" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            given[key] = value;
        }

        var configuration = new ConfigurationBuilder().AddInMemoryCollection(given).Build();
        return await StandaloneServer.StartAsync(options, configuration);
    }

    /// <summary>A server of that kind on the data folder with its lines collected in <paramref name="log"/>.</summary>
    public static Task<IRunningServer> StartAsync(HostKind kind, string dataDirectory, LogLines log, IReadOnlyDictionary<string, string?>? settings = null) =>
        StartAsync(kind, new ServerOptions { DataDirectory = dataDirectory, Log = log.Add }, settings);
}
