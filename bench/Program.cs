using BenchmarkDotNet.Running;

namespace Dating.Bench;

/// <summary>Runs the benchmarks named on the command line (all with --filter *).</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // The viewer's memory is measured in child processes of its own, outside the benchmark runner.
        if (args is ["screens-memory"])
        {
            return Screens.BrowseMemory.Run();
        }
        if (args is ["screens-memory-child", var w, var h])
        {
            return Screens.BrowseMemory.RunChild(int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
