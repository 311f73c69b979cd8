using BenchmarkDotNet.Running;

namespace Dating.Bench;

/// <summary>Runs the benchmarks named on the command line (all with --filter *).</summary>
public static class Program
{
    /// <summary>
    /// Entry point. Benchmarks run in this process: the generated out-of-process runner looks for a project file
    /// named after the assembly (Dating.Bench) and fails on Bench.csproj.
    /// </summary>
    public static void Main(string[] args)
    {
        var inProcess = args.Any(a => a is "--inProcess" or "-i");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(inProcess ? args : [.. args, "--inProcess"]);
    }
}
