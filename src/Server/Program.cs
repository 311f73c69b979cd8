using Dating.Server.Operators;
using Dating.Server.Standalone;

namespace Dating.Server;

/// <summary>The standalone server: serves a data folder until Ctrl+C or SIGTERM, edits one, or draws the sample folder.</summary>
public static class Program
{
    private const string InlineSocketCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Entry point.</summary>
    public static async Task<int> Main(string[] args)
    {
        var command = ServerCommand.Parse(args);
        switch (command.Kind)
        {
            case ServerCommandKind.Help:
                Console.WriteLine(ServerCommand.Usage);
                return 0;
            case ServerCommandKind.Invalid:
                Console.Error.WriteLine(command.Error);
                Console.Error.WriteLine(ServerCommand.Usage);
                return 2;
            case ServerCommandKind.People:
                return PeopleCommand.Run(command.PeopleArguments, Console.Out, Console.Error);
            case ServerCommandKind.MakeSample:
                var count = Samples.SampleMaker.Write(command.Target!);
                Console.WriteLine($"{count} photos drawn into {Path.GetFullPath(command.Target!)}");
                return 0;
        }

        // Socket completions run on the threads that wait for the sockets, and requests run where their bytes arrive
        // (no handler blocks a thread), so a request is never handed from thread to thread: at one connection a photo
        // is answered in four fifths of the time, and under load for less CPU. An operator's own setting wins.
        if (Environment.GetEnvironmentVariable(InlineSocketCompletions) == null)
        {
            Environment.SetEnvironmentVariable(InlineSocketCompletions, "1");
        }

        try
        {
            var configuration = ServerConfiguration.Build(command, Environment.CurrentDirectory);
            var options = command.Options;
            await using var server = await StandaloneServer.StartAsync(options, configuration);
            Console.WriteLine($"serving {options.DataDirectory} on {server.BaseUrl} (lists: {server.BaseUrl}/people/female {server.BaseUrl}/people/male)");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine($"The server cannot start: {e.Message}");
            return 1;
        }
    }
}
