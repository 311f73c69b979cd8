using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Dating.App.Tests.Accessibility;

/// <summary>
/// A private desktop session for the accessibility tests: a session bus of its own, the accessibility bus launched on
/// it as a desktop launches it, and the registry that the bus starts when the app embeds itself.
/// </summary>
internal sealed class AccessibilityBus : IDisposable
{
    private const string Launcher = "/usr/libexec/at-spi-bus-launcher";
    private readonly Process session;
    private readonly Process launcher;
    private readonly string runtimeDirectory;

    private AccessibilityBus(Process session, Process launcher, string runtimeDirectory, string sessionAddress, string address)
    {
        this.session = session;
        this.launcher = launcher;
        this.runtimeDirectory = runtimeDirectory;
        SessionAddress = sessionAddress;
        Address = address;
    }

    /// <summary>The private session bus.</summary>
    public string SessionAddress { get; }

    /// <summary>The accessibility bus on it.</summary>
    public string Address { get; }

    /// <summary>Why the tests cannot run here, or null when they can.</summary>
    public static string? Missing =>
        !File.Exists("/usr/bin/dbus-daemon") ? "dbus-daemon is not installed (Debian package dbus)"
        : !File.Exists(Launcher) ? "the accessibility bus launcher is not installed (Debian package at-spi2-core)"
        : null;

    public static async Task<AccessibilityBus> Start()
    {
        var session = Process.Start(Info("/usr/bin/dbus-daemon", "--session", "--nofork", "--nopidfile", "--print-address=1"))!;
        session.BeginErrorReadLine();
        var sessionAddress = (await session.StandardOutput.ReadLineAsync())!.Trim();
        var start = Info(Launcher, "--launch-immediately");
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = sessionAddress;
        // The launcher puts its bus's socket in the runtime directory: one of its own, so no two tests share a bus.
        var runtimeDirectory = Directory.CreateTempSubdirectory("dating-a11y-bus-").FullName;
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDirectory;
        var launcher = Process.Start(start)!;
        launcher.BeginOutputReadLine();
        launcher.BeginErrorReadLine();
        using var c = new DBusConnection(sessionAddress);
        await c.ConnectAsync();
        // The launcher takes its name on the session bus once its own bus runs: watched before it is first asked, so
        // that a name taken in between is not missed.
        var named = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var rule = new MatchRule { Type = MessageType.Signal, Interface = "org.freedesktop.DBus", Member = "NameOwnerChanged", Arg0 = "org.a11y.Bus" };
        using var watch = await c.AddMatchAsync(rule, static (_, _) => true, n =>
        {
            if (n.HasValue)
            {
                named.TrySetResult();
            }
        }, false, ObserverFlags.None, null);
        launcher.EnableRaisingEvents = true;
        launcher.Exited += (_, _) => named.TrySetException(new InvalidOperationException($"The accessibility bus launcher ended with {launcher.ExitCode} before it ran its bus."));
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var w = c.GetMessageWriter();
                w.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null, MessageFlags.NoAutoStart);
                var address = await c.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadString(), null);
                return new AccessibilityBus(session, launcher, runtimeDirectory, sessionAddress, address);
            }
            catch (DBusErrorReplyException) when (attempt == 1)
            {
                await named.Task.WaitAsync(TimeSpan.FromSeconds(60));
            }
        }
    }

    private static ProcessStartInfo Info(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    public void Dispose()
    {
        foreach (var p in new[] { launcher, session })
        {
            try
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
                // It had already gone.
            }
            p.Dispose();
        }
        Directory.Delete(runtimeDirectory, recursive: true);
    }
}
