using System.Security.Cryptography;
using System.Text;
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
        var answer = new TaskCompletionSource<(uint Code, string? Uri)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribe before the call, so that a quick answer is not missed.
        using var watch = await WatchResponse(connection, expected, answer).ConfigureAwait(false);
        string handle;
        try
        {
            handle = await connection.CallMethodAsync(OpenFileMessage(connection, request, token), static (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null).ConfigureAwait(false);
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
        using var oldWatch = handle != expected ? await WatchResponse(connection, handle, answer).ConfigureAwait(false) : null;
        using var stop = cancel.Register(() => answer.TrySetCanceled(cancel));
        (uint Code, string? Uri) response;
        try
        {
            response = await answer.Task.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return ChooserOutcome.Cancelled;
        }
        return response.Code switch
        {
            0 when LocalPath(response.Uri) is { } path => ChooserOutcome.Picked(path),
            0 => new ChooserOutcome(ChooserResult.Refused, Detail: $"the portal answered with no local file ({response.Uri})"),
            1 => ChooserOutcome.Cancelled,
            _ => new ChooserOutcome(ChooserResult.Refused, Detail: $"the portal ended the pick with code {response.Code}"),
        };
    }

    /// <summary>The local path of a file URI, or null for any other URI.</summary>
    public static string? LocalPath(string? uri) =>
        uri != null && Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;

    private static async Task<IDisposable> WatchResponse(DBusConnection connection, string path, TaskCompletionSource<(uint, string?)> answer)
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
            n =>
            {
                if (n.HasValue)
                {
                    answer.TrySetResult(n.Value);
                }
            },
            false,
            ObserverFlags.None,
            null).ConfigureAwait(false);
    }

    private static (uint, string?) ReadResponse(Message message)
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
        return (code, first);
    }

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
