namespace Dating.Server;

/// <summary>The standalone server: serves a data folder until Ctrl+C, or draws the sample folder.</summary>
public static class Program
{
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
            case ServerCommandKind.MakeSample:
                var count = Samples.SampleMaker.Write(command.Target!);
                Console.WriteLine($"{count} photos drawn into {Path.GetFullPath(command.Target!)}");
                return 0;
        }

        var options = command.Options;
        options.Log = Console.Out.WriteLine;
        try
        {
            await using var server = await DatingServer.StartAsync(options);
            Console.WriteLine($"serving {options.DataDirectory} on {server.BaseUrl} (lists: {server.FemaleListUrl} {server.MaleListUrl})");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The server cannot start: {e.Message}");
            return 1;
        }
    }
}
