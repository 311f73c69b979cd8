using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Dating.Platform.Devices.Gallery;

/// <summary>
/// The desktop portal's file chooser over the session bus: OpenFile on the FileChooser interface, then the
/// Response signal of the request object (0 picked, 1 cancelled, 2 ended otherwise, taken as a refusal).
/// </summary>
public sealed class PortalFileChooser(string? busAddress = null) : IFileChooser
{
    private const string PortalName = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string RequestInterface = "org.freedesktop.portal.Request";

    // Errors that mean no portal (or no file chooser in it) is on this bus, so another chooser may serve.
    private static readonly HashSet<string> MissingErrors =
    [
        "org.freedesktop.DBus.Error.ServiceUnknown",
        "org.freedesktop.DBus.Error.NameHasNoOwner",
        "org.freedesktop.DBus.Error.UnknownMethod",
        "org.freedesktop.DBus.Error.UnknownInterface",
        "org.freedesktop.DBus.Error.UnknownObject",
        "org.freedesktop.DBus.Error.Spawn.ServiceNotFound",
    ];

    /// <inheritdoc />
    public string Name => "desktop portal";

    /// <inheritdoc />
    public async Task<ChooserOutcome> ChooseAsync(ChooserRequest request, CancellationToken cancel)
    {
        var address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            return new ChooserOutcome(ChooserResult.Unavailable, Detail: "no session bus");
        }
        using var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException)
        {
            return new ChooserOutcome(ChooserResult.Unavailable, Detail: $"the session bus cannot be reached: {e.Message}");
        }
        var token = "dating" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
        var sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var expected = $"{PortalPath}/request/{sender}/{token}";
        // Any peer on the bus may send a signal to us, so every Response is kept with its sender and only the one
        // from the connection that answered OpenFile counts. Subscribe before the call, so that a quick answer is
        // not missed.
        var responses = Channel.CreateUnbounded<Response>();
        using var watch = await WatchResponse(connection, expected, responses.Writer).ConfigureAwait(false);
        (string Owner, string Handle) reply;
        try
        {
            reply = await connection.CallMethodAsync(
                OpenFileMessage(connection, request, token),
                static (m, _) => (m.SenderAsString ?? "", m.GetBodyReader().ReadObjectPathAsString()),
                null).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e)
        {
            var kind = MissingErrors.Contains(e.ErrorName) ? ChooserResult.Unavailable : ChooserResult.Refused;
            return new ChooserOutcome(kind, Detail: $"{e.ErrorName}: {e.ErrorMessage}");
        }
        catch (DBusConnectionException e)
        {
            return new ChooserOutcome(ChooserResult.Unavailable, Detail: e.Message);
        }
        // Old portals name the request object themselves.
        using var oldWatch = reply.Handle != expected ? await WatchResponse(connection, reply.Handle, responses.Writer).ConfigureAwait(false) : null;
        Response response;
        try
        {
            response = await FromPortal(responses.Reader, reply.Owner, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return ChooserOutcome.Cancelled;
        }
        return response.Code switch
        {
            0 when LocalPath(response.Uri) is { } path => ChooserOutcome.Picked(path),
            0 => new ChooserOutcome(ChooserResult.Refused, Detail: "the portal answered with no local file"),
            1 => ChooserOutcome.Cancelled,
            _ => new ChooserOutcome(ChooserResult.Refused, Detail: $"the portal ended the pick with code {response.Code}"),
        };
    }

    // The first Response sent by the portal's own connection; signals from anyone else are dropped.
    private static async Task<Response> FromPortal(ChannelReader<Response> responses, string owner, CancellationToken cancel)
    {
        while (true)
        {
            var response = await responses.ReadAsync(cancel).ConfigureAwait(false);
            if (response.Sender == owner)
            {
                return response;
            }
        }
    }

    /// <summary>
    /// The local path of a file URI of this machine (no host, an absolute path), or null for any other URI: a file
    /// on another host would otherwise come out as a path relative to wherever the app runs.
    /// </summary>
    public static string? LocalPath(string? uri)
    {
        if (uri == null || !Uri.TryCreate(uri, UriKind.Absolute, out var u) || !u.IsFile || u.Host.Length > 0)
        {
            return null;
        }
        var path = u.LocalPath;
        return Path.IsPathRooted(path) && !path.Contains('\0', StringComparison.Ordinal) ? path : null;
    }

    private static async Task<IDisposable> WatchResponse(DBusConnection connection, string path, ChannelWriter<Response> responses)
    {
        var rule = new MatchRule
        {
            Type = MessageType.Signal,
            Interface = RequestInterface,
            Member = "Response",
            Path = path,
        };
        return await connection.AddMatchAsync(
            rule,
            static (m, _) => ReadResponse(m),
            response =>
            {
                if (response.HasValue)
                {
                    responses.TryWrite(response.Value);
                }
            },
            false,
            ObserverFlags.None,
            null).ConfigureAwait(false);
    }

    private static Response ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        var code = reader.ReadUInt32();
        string? first = null;
        foreach (var (key, value) in reader.ReadDictionaryOfStringToVariantValue())
        {
            if (key == "uris" && value.Count > 0)
            {
                first = value.GetItem(0).GetString();
            }
        }
        return new Response(message.SenderAsString, code, first);
    }

    private readonly record struct Response(string? Sender, uint Code, string? Uri);

    private static MessageBuffer OpenFileMessage(DBusConnection connection, ChooserRequest request, string token)
    {
        var filters = new Array<Struct<string, Array<Struct<uint, string>>>> { Filter("Pictures (PNG, JPEG)", request.Types) };
        foreach (var t in request.Types)
        {
            filters.Add(Filter(t.MimeType == ImageFileType.Png.MimeType ? "PNG" : "JPEG", [t]));
        }
        var options = new Dictionary<string, VariantValue>
        {
            ["handle_token"] = token,
            ["modal"] = true,
            ["multiple"] = false,
            ["filters"] = filters,
        };
        if (request.StartFolder != null)
        {
            options["current_folder"] = new Array<byte>([.. Encoding.UTF8.GetBytes(request.StartFolder), 0]);
        }
        // CreateMessage hands the writer's buffer over to the message, so the writer is not disposed here.
        var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(PortalName, PortalPath, "org.freedesktop.portal.FileChooser", "OpenFile", "ssa{sv}", MessageFlags.None);
        w.WriteString("");
        w.WriteString(request.Title);
        w.WriteDictionary(options);
        return w.CreateMessage();
    }

    // A filter is (name, [(0, glob) or (1, MIME type)]); MIME types let the portal match by content.
    private static Struct<string, Array<Struct<uint, string>>> Filter(string name, IReadOnlyList<ImageFileType> types) =>
        Struct.Create(name, new Array<Struct<uint, string>>(types.Select(t => Struct.Create(1u, t.MimeType))));
}
