namespace Dating.Server.Tests;

/// <summary>One server of each kind on a free loopback port serving the shipped sample folder, shared by a test class.</summary>
public sealed class SampleServerFixture : IAsyncLifetime
{
    private readonly Dictionary<HostKind, (IRunningServer Server, LogLines Log)> servers = [];

    public HttpClient Client { get; } = new();

    public IRunningServer Server(HostKind kind) => servers[kind].Server;

    public LogLines Log(HostKind kind) => servers[kind].Log;

    public async Task InitializeAsync()
    {
        foreach (var kind in Enum.GetValues<HostKind>())
        {
            var log = new LogLines();
            servers[kind] = (await Hosts.StartAsync(kind, SampleData.Directory, log), log);
        }
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        foreach (var (server, _) in servers.Values)
        {
            await server.DisposeAsync();
        }
    }
}
