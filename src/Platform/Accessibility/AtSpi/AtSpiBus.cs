using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>Finds the address of the desktop's accessibility bus, as assistive technology finds it.</summary>
internal static class AtSpiBus
{
    /// <summary>
    /// False when no accessibility bus can be found at all: neither its address nor a session bus is given, and no
    /// session bus socket lies in the user's runtime directory.
    /// </summary>
    public static bool MayRun() =>
        Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS") is { Length: > 0 }
        || Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 }
        || (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run && File.Exists(Path.Combine(run, "bus")));

    /// <summary>
    /// AT_SPI_BUS_ADDRESS when set; else what org.a11y.Bus on the session bus answers, without asking the session bus
    /// to start it; null when there is no session bus or no accessibility bus on it.
    /// </summary>
    public static async Task<string?> FindAsync(CancellationToken cancel)
    {
        if (Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS") is { Length: > 0 } given)
        {
            return given;
        }
        if (DBusAddress.Session is not { Length: > 0 } session)
        {
            return null;
        }
        using var c = new DBusConnection(session);
        await c.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var address = await c.CallMethodAsync(GetAddressMessage(c), static (m, _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
            return address.Length > 0 ? address : null;
        }
        catch (DBusErrorReplyException)
        {
            // Nobody owns org.a11y.Bus: no accessibility bus runs in this session.
            return null;
        }
    }

    private static MessageBuffer GetAddressMessage(DBusConnection c)
    {
        var w = c.GetMessageWriter();
        w.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null, MessageFlags.NoAutoStart);
        return w.CreateMessage();
    }
}
