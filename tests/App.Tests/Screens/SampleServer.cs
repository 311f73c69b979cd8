using Dating.Server;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The people-list server with its sample people and photos, on 127.0.0.1, shared by the screen tests.</summary>
public sealed class SampleServer : IAsyncLifetime
{
    public DatingServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await DatingServer.StartAsync(new ServerOptions { Log = _ => { } });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
