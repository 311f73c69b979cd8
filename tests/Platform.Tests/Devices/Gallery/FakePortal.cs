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
    private DBusConnection? service;

    private FakePortal(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public string Path => "/org/freedesktop/portal/desktop";

    public bool HandlesChildPaths => false;

    public uint Code { get; set; }

    public string? Uri { get; set; }

    public string? ErrorName { get; set; }

    public List<(string Title, Dictionary<string, VariantValue> Options)> Calls { get; } = [];

    public static bool DaemonInstalled => File.Exists("/usr/bin/dbus-daemon");

    public static async Task<FakePortal> Start(bool offerPortal = true)
    {
        var start = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" })
        {
            start.ArgumentList.Add(a);
        }
        var daemon = Process.Start(start)!;
        var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
        var portal = new FakePortal(daemon, address);
        if (!offerPortal)
        {
            return portal;
        }
        portal.service = new DBusConnection(address);
        await portal.service.ConnectAsync();
        portal.service.AddMethodHandler(portal);
        await portal.service.RequestNameAsync("org.freedesktop.portal.Desktop");
        return portal;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser" || request.MemberAsString != "OpenFile")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        reader.ReadString();
        var title = reader.ReadString();
        var options = reader.ReadDictionaryOfStringToVariantValue();
        Calls.Add((title, options));
        if (ErrorName != null)
        {
            context.ReplyError(ErrorName, "refused by the test");
            return ValueTask.CompletedTask;
        }
        var sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
        var handle = $"/org/freedesktop/portal/desktop/request/{sender}/{options["handle_token"].GetString()}";
        var reply = context.CreateReplyWriter("o");
        reply.WriteObjectPath(handle);
        context.Reply(reply.CreateMessage());
        var signal = context.Connection.GetMessageWriter();
        signal.WriteSignalHeader(request.SenderAsString, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
        signal.WriteUInt32(Code);
        var results = signal.WriteDictionaryStart();
        if (Uri != null)
        {
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            signal.WriteSignature("as");
            signal.WriteArray(new[] { Uri });
        }
        signal.WriteDictionaryEnd(results);
        context.Connection.TrySendMessage(signal.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public void Dispose()
    {
        service?.Dispose();
        if (!daemon.HasExited)
        {
            daemon.Kill();
        }
        daemon.Dispose();
    }
}
