using System.Diagnostics;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>
/// A virtual X display of its own (Xvfb on a free display number that the server picks itself), shared by the tests
/// of a collection and stopped with it. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    /// <summary>Starts Xvfb when Xvfb and xdotool are installed.</summary>
    public XDisplay()
    {
        SkipReason = Tools.MissingReason();
        if (SkipReason != null)
        {
            return;
        }
        var start = new ProcessStartInfo(Tools.Find("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes the server choose a free display and print its number when it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(a);
        }
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (line == null || !int.TryParse(line.Trim(), out var number))
        {
            SkipReason = "Skipped: Xvfb did not start.";
            Dispose();
            return;
        }
        Name = $":{number}";
        Keymap = new XKeymap(Name);
    }

    /// <summary>The display's name for DISPLAY, e.g. ":3".</summary>
    public string Name { get; } = "";

    /// <summary>The display's keyboard map, which typed characters are added to.</summary>
    public XKeymap Keymap { get; } = new("");

    /// <summary>Why the display is missing, or null when it runs.</summary>
    public string? SkipReason { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
    }
}
