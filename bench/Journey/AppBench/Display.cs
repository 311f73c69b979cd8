using System.Diagnostics;

namespace Dating.Bench.AppBench;

/// <summary>A virtual X display of its own (Xvfb on a display number it picks itself), stopped on dispose.</summary>
internal sealed class Display : IDisposable
{
    private readonly Process server;

    public Display()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Name = ":" + server.StandardOutput.ReadLine()!.Trim();
    }

    public string Name { get; }

    public void Dispose()
    {
        server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
