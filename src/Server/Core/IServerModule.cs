using Dating.Server.Hosting;

namespace Dating.Server;

/// <summary>
/// One service of the server (the people lists, the ad network, the spreadsheet service). Modules are listed in
/// <see cref="ServerModules"/>; each adds its routes to the server's router when the server starts.
/// </summary>
public interface IServerModule
{
    /// <summary>Adds the module's routes. <paramref name="log"/> is the server's log.</summary>
    void Map(RequestRouter router, ServerOptions options, ServerLog log);
}
