using Dating.Server;

namespace Dating.Server.Tests;

/// <summary>One server on a free loopback port serving the shipped sample folder, shared by a test class.</summary>
public sealed class SampleServerFixture : IAsyncLifetime
{
    private readonly List<string> log = [];

    public DatingServer Server { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (log)
            {
                return [.. log];
            }
        }
    }

    public async Task InitializeAsync()
    {
        Server = await DatingServer.StartAsync(new ServerOptions
        {
            Log = line =>
            {
                lock (log)
                {
                    log.Add(line);
                }
            },
        });
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}
