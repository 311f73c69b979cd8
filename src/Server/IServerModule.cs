namespace Dating.Server;

/// <summary>
/// One service of the server (the people lists, the ad network, the spreadsheet service). Modules are listed in
/// <see cref="ServerModules"/>; each gets a chance to register services and then maps its endpoints. Loggers whose
/// category starts with "Dating" write information lines to the server's log sink.
/// </summary>
public interface IServerModule
{
    /// <summary>Registers the module's services before the application is built. Most modules need nothing.</summary>
    void AddServices(WebApplicationBuilder builder, ServerOptions options)
    {
    }

    /// <summary>Maps the module's endpoints.</summary>
    void Map(WebApplication app, ServerOptions options);
}
