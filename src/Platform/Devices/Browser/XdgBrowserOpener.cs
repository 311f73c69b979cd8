using System.ComponentModel;
using System.Diagnostics;

namespace Dating.Platform.Devices;

/// <summary>
/// Opens URLs with the desktop's opener program (xdg-open by default). The URL goes to the program as one argument
/// of its argument list, never through a shell, so no character of it can run a command. The program is not waited
/// for; a missing program or a failed start is logged.
/// </summary>
public sealed class XdgBrowserOpener(DebugLog log, string program = XdgBrowserOpener.DefaultProgram) : IBrowserOpener
{
    /// <summary>The desktop's URL opener.</summary>
    public const string DefaultProgram = "xdg-open";

    /// <summary>The program that is started for each URL.</summary>
    public string Program { get; } = program;

    /// <inheritdoc />
    public void Open(string url) => Start(url)?.Dispose();

    /// <inheritdoc />
    public void Open(string url, Action failed)
    {
        ArgumentNullException.ThrowIfNull(failed);
        var process = Start(url);
        if (process == null)
        {
            failed();
            return;
        }
        // The opener exits with a non-zero status when it found nothing to open the URL with; it is not waited for.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            var status = process.ExitCode;
            process.Dispose();
            if (status != 0)
            {
                log.Error($"{Program} could not open {LogText.Url(url)} (exit status {status}).");
                failed();
            }
        };
    }

    private Process? Start(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = StartInfo(url);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                log.Error($"The browser could not be started for {LogText.Url(url)}.");
                return null;
            }
            log.Info($"Opened in the browser: {LogText.Url(url)}");
            return process;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"The browser could not be started for {LogText.Url(url)}: {LogText.Message(e)}");
            return null;
        }
    }

    /// <summary>How the program is started for a URL: the URL as its only argument, never through a shell.</summary>
    public ProcessStartInfo StartInfo(string url)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // One operand, as given: the opener refuses a text that looks like an option rather than acting on it.
        start.ArgumentList.Add(url);
        return start;
    }
}
