using System.Diagnostics;

namespace Dating.Bench.AppBench;

/// <summary>
/// A session bus of its own with the desktop's accessibility bus launched on it, as a desktop with a screen reader
/// runs them; stopped on dispose. Null from <see cref="TryStart"/> where dbus or at-spi2-core is missing.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private const string Launcher = "/usr/libexec/at-spi-bus-launcher";
    private readonly Process bus;
    private readonly Process launcher;
    private readonly string runtimeDirectory;

    private DesktopSession(Process bus, Process launcher, string runtimeDirectory, string address)
    {
        this.bus = bus;
        this.launcher = launcher;
        this.runtimeDirectory = runtimeDirectory;
        Address = address;
    }

    /// <summary>The session bus's address, for DBUS_SESSION_BUS_ADDRESS.</summary>
    public string Address { get; }

    public static DesktopSession? TryStart()
    {
        if (!File.Exists(Launcher) || !File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/bin/dbus-send"))
        {
            return null;
        }
        var bus = Run("/usr/bin/dbus-daemon", null, null, "--session", "--nofork", "--nopidfile", "--print-address=1");
        var address = bus.StandardOutput.ReadLine()!.Trim();
        // The accessibility bus's socket goes in a runtime directory of its own, shared with no other session.
        var runtimeDirectory = Directory.CreateTempSubdirectory("dating-bench-a11y-").FullName;
        var launcher = Run(Launcher, address, runtimeDirectory, "--launch-immediately");
        var session = new DesktopSession(bus, launcher, runtimeDirectory, address);
        // Ready once the launcher answers for the accessibility bus on the session bus.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            using var ask = Run("/usr/bin/dbus-send", address, null, "--session", "--print-reply", "--dest=org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus.GetAddress");
            ask.WaitForExit();
            if (ask.ExitCode == 0)
            {
                return session;
            }
            Thread.Sleep(50);
        }
        session.Dispose();
        throw new TimeoutException("The accessibility bus did not come up.");
    }

    private static Process Run(string exe, string? sessionAddress, string? runtimeDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (sessionAddress != null)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = sessionAddress;
        }
        if (runtimeDirectory != null)
        {
            start.Environment["XDG_RUNTIME_DIR"] = runtimeDirectory;
        }
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    public void Dispose()
    {
        foreach (var p in new[] { launcher, bus })
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            p.Dispose();
        }
        Directory.Delete(runtimeDirectory, recursive: true);
    }
}
