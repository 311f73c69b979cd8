using Microsoft.Extensions.Configuration;

namespace Dating.Server.Standalone;

/// <summary>
/// Where the standalone server's settings come from, later sources winning: appsettings.json beside the program, then
/// in the working folder, then DATING_SERVER_* variables ("__" for ':'), then the command line.
/// </summary>
internal static class ServerConfiguration
{
    /// <summary>Reads every source and fills the command's options (data folder, addresses, module settings) from it.</summary>
    public static IConfiguration Build(ServerCommand command, string workingDirectory)
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(workingDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables(StandaloneSettings.EnvironmentPrefix)
            .AddInMemoryCollection(command.Given)
            .Build();
        var options = command.Options;
        options.DataDirectory = configuration["Data"] is { Length: > 0 } data ? Path.GetFullPath(data, workingDirectory) : options.DataDirectory;
        options.Urls = configuration["Urls"] is { Length: > 0 } urls ? urls : options.Urls;
        foreach (var (key, value) in configuration.GetSection("Modules").AsEnumerable(makePathsRelative: true))
        {
            if (value != null)
            {
                options.Settings.TryAdd(key, value);
            }
        }

        return configuration;
    }
}
