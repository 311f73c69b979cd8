using System.Diagnostics;

namespace Dating.Platform.Tests;

/// <summary>Starts the PrefsChild helper as a real process beside the tests.</summary>
internal static class ChildProcess
{
    public static Process Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dating.PrefsChild.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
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
