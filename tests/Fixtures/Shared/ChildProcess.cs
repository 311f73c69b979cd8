using System.Diagnostics;

namespace Dating.Tests.Fixtures;

/// <summary>
/// Starts a helper program built beside the tests as a real process, with its input and output on pipes; its error
/// output (its log) goes where the tests' own does.
/// </summary>
internal static class ChildProcess
{
    /// <summary>Runs the assembly (a file name beside the tests, such as "Dating.PrefsChild.dll") with the arguments.</summary>
    public static Process Start(string assembly, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, assembly);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    /// <summary>The child's first line of output (null when it ended without one).</summary>
    public static string? FirstLine(Process p) => p.StandardOutput.ReadLine();

    /// <summary>Ends the child at once, as a crash or a power cut would (SIGKILL on Unix).</summary>
    public static void KillHard(Process p)
    {
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }
}
