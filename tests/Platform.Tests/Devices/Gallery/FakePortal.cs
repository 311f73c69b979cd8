/*
 * Runs a private D-Bus daemon and plays the desktop portal's file chooser on it, so portal code
 * can be tested without a desktop. Start launches the daemon, reads its address and, unless told
 * otherwise, claims the portal's name. A test sets Code, Uri, ErrorName or ForgedUri before its
 * call. HandleMethodAsync then records the call and replies with a request handle, followed by a
 * Response signal on that handle. Dispose ends the daemon too, so it has to be called.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Dating.Platform.Tests.Devices.Gallery;

/// <summary>
/// A private session bus (a dbus-daemon of its own) with a stand-in for the desktop portal's file chooser, which
/// records each OpenFile call and answers with a staged response code and URI.
/// </summary>
internal sealed class FakePortal : IPathMethodHandler, IDisposable
{
    private readonly Process daemon;
    /// <summary>
    /// Stays null when the portal is not offered, and the impostor stays null until a forged answer
    /// is first wanted.
    /// </summary>
    private DBusConnection? service;
    private DBusConnection? impostor;

    private FakePortal(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public string Path => "/org/freedesktop/portal/desktop";

    public bool HandlesChildPaths => false;

    public uint Code { get; set; }

    /// <summary>
    /// When null, the Response carries an empty result dictionary with no "uris" entry.
    /// </summary>
    public string? Uri { get; set; }

    /// <summary>
    /// When set, the call gets this D-Bus error in place of a handle, and no Response follows.
    /// </summary>
    public string? ErrorName { get; set; }

    /// <summary>Another peer of the bus that sends a forged Response for this URI before the portal answers.</summary>
    public string? ForgedUri { get; set; }

    public List<(string Title, Dictionary<string, VariantValue> Options)> Calls { get; } = [];

    public static bool DaemonInstalled => File.Exists("/usr/bin/dbus-daemon");

    public static async Task<FakePortal> Start(bool offerPortal = true)
    {
        var start = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Dispose can kill it, and
        // --print-address=1 writes its address to standard output, which is read below.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" })
        {
            start.ArgumentList.Add(a);
        }
        var daemon = Process.Start(start)!;
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var portal = new FakePortal(daemon, address);
        // The bus is running, but nobody owns the portal's name, as on a desktop without a portal.
        if (!offerPortal)
        {
            return portal;
        }
        portal.service = new DBusConnection(address);
        await portal.service.ConnectAsync();
        // The handler goes in before the name is claimed, so a client that finds the name also
        // finds it answered.
        portal.service.AddMethodHandler(portal);
        await portal.service.RequestNameAsync("org.freedesktop.portal.Desktop");
        return portal;
    }

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser" || request.MemberAsString != "OpenFile")
        {
            context.ReplyUnknownMethodError();
            return;
        }
        var reader = request.GetBodyReader();
        // Arguments are read in order, so the first string is read just to get past it to the
        // title.
        reader.ReadString();
        var title = reader.ReadString();
        var options = reader.ReadDictionaryOfStringToVariantValue();
        // Recorded before the error check, so refused calls are listed as well.
        Calls.Add((title, options));
        if (ErrorName != null)
        {
            context.ReplyError(ErrorName, "refused by the test");
            return;
        }
        var caller = request.SenderAsString!;
        // The portal's rule for request paths, which lets a caller listen before it calls: sender
        // :1.42 with token abc gives .../request/1_42/abc.
        var handle = $"/org/freedesktop/portal/desktop/request/{caller.TrimStart(':').Replace('.', '_')}/{options["handle_token"].GetString()}";
        if (ForgedUri != null)
        {
            // A separate connection has its own unique bus name. The forged signal matches the
            // real one in path and member, so the sender is what tells them apart.
            impostor ??= new DBusConnection(Address);
            await impostor.ConnectAsync();
            impostor.TrySendMessage(Response(impostor, caller, handle, 0, ForgedUri));
            // A round trip through the bus after the send: the forged signal is on its way before the true one.
            await impostor.CallMethodAsync(BusId(impostor));
        }
        // The handle is sent before the Response on the same connection, so the caller receives
        // them in that order.
        var reply = context.CreateReplyWriter("o");
        reply.WriteObjectPath(handle);
        context.Reply(reply.CreateMessage());
        context.Connection.TrySendMessage(Response(context.Connection, caller, handle, Code, Uri));
    }

    private static MessageBuffer Response(DBusConnection from, string to, string handle, uint code, string? uri)
    {
        var signal = from.GetMessageWriter();
        // The signal is addressed to the caller alone. Its body is a response code, then a
        // dictionary from string to variant.
        signal.WriteSignalHeader(to, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
        signal.WriteUInt32(code);
        var results = signal.WriteDictionaryStart();
        if (uri != null)
        {
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            signal.WriteSignature("as");
            signal.WriteArray(new[] { uri });
        }
        signal.WriteDictionaryEnd(results);
        return signal.CreateMessage();
    }

    /// <summary>
    /// A harmless call to the bus itself: its answer is ignored, and just the wait for it matters.
    /// </summary>
    private static MessageBuffer BusId(DBusConnection from)
    {
        var call = from.GetMessageWriter();
        call.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetId", null, MessageFlags.None);
        return call.CreateMessage();
    }

    public void Dispose()
    {
        // The connections close first, while the bus they talk to is still running.
        service?.Dispose();
        impostor?.Dispose();
        if (!daemon.HasExited)
        {
            daemon.Kill();
        }
        daemon.Dispose();
    }
}
