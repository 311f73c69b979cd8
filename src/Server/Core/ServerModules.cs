using Dating.Server.People;

namespace Dating.Server;

/// <summary>The modules every server runs, in the order they are mapped. Add a module with one line here.</summary>
public static class ServerModules
{
    /// <summary>Creates a fresh set of the modules for one server.</summary>
    public static IReadOnlyList<IServerModule> Create() =>
    [
        new PeopleModule(),
        new Ads.AdsModule(),
        new Sheets.SheetsModule(),
    ];
}
