using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// Serves the app's accessibility tree on the desktop's accessibility bus, so that screen readers, magnifiers and
/// switch access see every control. It finds the bus (AT_SPI_BUS_ADDRESS, else org.a11y.Bus on the session bus,
/// without starting one), embeds the application in the registry's desktop, answers calls from the tree taken after
/// each changed frame and tells listeners what changed, only the events someone listens for (the registry says who
/// listens for what). When no accessibility bus runs, nothing is served and nothing is taken. All of it runs beside the user-interface thread; the frame loop only takes the tree.
/// </summary>
public sealed class AtSpiBridge : IDisposable
{
    private const string RegistryName = "org.a11y.atspi.Registry";
    private const string RegistryPath = "/org/a11y/atspi/registry";
    private const string RegistryInterface = "org.a11y.atspi.Registry";

    private readonly Runtime runtime;
    private readonly string applicationName;
    private readonly string frameName;
    private readonly AtSpiSnapshot.Paths paths = new();
    private readonly AtSpiListeners listeners = new();
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<bool> served = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DBusConnection? connection;
    private volatile AtSpiSnapshot? current;
    private volatile AtSpiSnapshot? previous;
    private long takenAt = -1;
    private bool hooked;

    private AtSpiBridge(Runtime runtime, string applicationName, string frameName)
    {
        this.runtime = runtime;
        this.applicationName = applicationName;
        this.frameName = frameName;
    }

    /// <summary>Where the window's top-left corner lies on the screen; read on the user-interface thread.</summary>
    public Func<(int X, int Y)>? WindowOrigin { get; set; }

    /// <summary>Completes once the tree is served (true) or it is known that it is not (false).</summary>
    public Task<bool> Served => served.Task;

    /// <summary>True while some assistive technology listens for events of the app (none are sent otherwise).</summary>
    public bool Listened => listeners.Any;

    internal AtSpiSnapshot? Current => current;

    /// <summary>
    /// The object at a path with the tree it belongs to: the latest tree, or for an object that has just gone, the one
    /// before, so that a reader walking the tree while it changes gets answers rather than errors.
    /// </summary>
    internal (AtSpiSnapshot Tree, AccessibleNode Node)? Lookup(string path)
    {
        foreach (var tree in new[] { current, previous })
        {
            if (tree?.Find(path) is { } node)
            {
                return (tree, node);
            }
        }
        return null;
    }

    internal string UniqueName => connection?.UniqueName ?? "";

    /// <summary>The registry's desktop, the application's parent (kept as text, so the D-Bus library loads only with a bus).</summary>
    internal (string Bus, string Path)? Desktop { get; private set; }

    internal int ApplicationId { get; set; }

    /// <summary>The desktop's clipboard (the window sets its own when it opens); used on the user-interface thread.</summary>
    internal IClipboard Clipboard => runtime.Services.Clipboard;

    /// <summary>
    /// Starts looking for the accessibility bus and, when one runs, serving the tree on it. Returns at once; the bus
    /// address may be given (a test's private bus), else it is looked up as the desktop would.
    /// </summary>
    public static AtSpiBridge Start(Runtime runtime, string applicationName, string frameName, string? busAddress = null)
    {
        var bridge = new AtSpiBridge(runtime, applicationName, frameName);
        if (busAddress == null && !AtSpiBus.MayRun())
        {
            // Decided before the D-Bus library is even loaded, so a desktop without a bus pays nothing for it.
            bridge.NotServed("no session bus and no accessibility bus address");
            return bridge;
        }
        _ = Task.Run(() => bridge.Connect(busAddress));
        return bridge;
    }

    private async Task Connect(string? busAddress)
    {
        try
        {
            var address = busAddress ?? await AtSpiBus.FindAsync(stop.Token).ConfigureAwait(false);
            if (address == null)
            {
                NotServed("no accessibility bus runs");
                return;
            }
            var c = new DBusConnection(address);
            await c.ConnectAsync().ConfigureAwait(false);
            connection = c;
            c.AddMethodHandler(new AtSpiObjects(this));
            await FollowListeners(c).ConfigureAwait(false);
            // The registry reads the tree as soon as the application is embedded, so the first tree is taken before.
            await OnUserInterfaceThread(() =>
            {
                Hook();
                return true;
            }).ConfigureAwait(false);
            Desktop = await c.CallMethodAsync(EmbedMessage(c), static (m, _) =>
            {
                var r = m.GetBodyReader();
                r.AlignStruct();
                return (r.ReadString(), r.ReadObjectPathAsString());
            }, null).ConfigureAwait(false);
            runtime.Log.Info("The accessibility tree is served on the accessibility bus.");
            served.TrySetResult(true);
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or IOException or System.Net.Sockets.SocketException or TimeoutException or OperationCanceledException)
        {
            NotServed(LogText.Message(e));
        }
    }

    // Who listens for which events: the registry's list now, kept up to date by its signals (followed before asking,
    // so that none registered meanwhile is missed).
    private async Task FollowListeners(DBusConnection c)
    {
        foreach (var (member, add) in new[] { ("EventListenerRegistered", true), ("EventListenerDeregistered", false) })
        {
            var rule = new MatchRule { Type = MessageType.Signal, Sender = RegistryName, Path = RegistryPath, Interface = RegistryInterface, Member = member };
            await c.AddMatchAsync(rule, static (m, _) =>
            {
                var r = m.GetBodyReader();
                return (Bus: r.ReadString(), Event: r.ReadString());
            }, n =>
            {
                if (!n.HasValue)
                {
                    return;
                }
                if (add)
                {
                    listeners.Add(n.Value.Bus, n.Value.Event);
                }
                else
                {
                    listeners.Remove(n.Value.Bus, n.Value.Event);
                }
            }, false, ObserverFlags.None, null).ConfigureAwait(false);
        }
        var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(RegistryName, RegistryPath, RegistryInterface, "GetRegisteredEvents", null, MessageFlags.None);
        List<(string, string)> registered;
        try
        {
            registered = await c.CallMethodAsync(w.CreateMessage(), ReadRegistered, null).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e)
        {
            // A registry that cannot say who listens gets every event, as readers expect.
            runtime.Log.Info($"The accessibility registry does not tell who listens ({LogText.Message(e)}); every event is sent.");
            listeners.Add("", "");
            return;
        }
        foreach (var (bus, name) in registered)
        {
            listeners.Add(bus, name);
        }
    }

    // The registry's list of (listener's bus, event) pairs.
    private static List<(string, string)> ReadRegistered(Message m, object? state)
    {
        var r = m.GetBodyReader();
        var list = new List<(string, string)>();
        var end = r.ReadArrayStart(DBusType.Struct);
        while (r.HasNext(end))
        {
            r.AlignStruct();
            list.Add((r.ReadString(), r.ReadString()));
        }
        return list;
    }

    private void NotServed(string why)
    {
        runtime.Log.Info($"The accessibility tree is not served: {why}.");
        served.TrySetResult(false);
    }

    private static MessageBuffer EmbedMessage(DBusConnection c)
    {
        var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(RegistryName, AtSpiSnapshot.RootPath, "org.a11y.atspi.Socket", "Embed", "(so)", MessageFlags.None);
        w.WriteStructureStart();
        w.WriteString(c.UniqueName ?? "");
        w.WriteObjectPath(AtSpiSnapshot.RootPath);
        return w.CreateMessage();
    }

    // Takes the tree after every frame's layout that changed something, and tells listeners what changed.
    private void Hook()
    {
        if (hooked)
        {
            return;
        }
        hooked = true;
        var layout = runtime.LayoutPhase;
        runtime.LayoutPhase = rt =>
        {
            layout?.Invoke(rt);
            TakeIfChanged();
        };
        TakeIfChanged();
    }

    private void TakeIfChanged()
    {
        if (stop.IsCancellationRequested || runtime.ChangeCount == takenAt)
        {
            return;
        }
        takenAt = runtime.ChangeCount;
        var origin = WindowOrigin?.Invoke() ?? (0, 0);
        var next = AtSpiSnapshot.Of(AccessibilityTree.Take(runtime, applicationName, frameName), origin, paths);
        var before = current;
        previous = before;
        current = next;
        if (before != null && connection is { } c && listeners.Any)
        {
            foreach (var signal in AtSpiEvents.Between(before, next, UniqueName))
            {
                if (listeners.Wants(signal))
                {
                    c.TrySendMessage(signal.Write(c));
                }
            }
        }
    }

    /// <summary>Runs a function on the user-interface thread at the next frame and hands back its result.</summary>
    internal async Task<T> OnUserInterfaceThread<T>(Func<T> act)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        runtime.Post(() =>
        {
            try
            {
                done.TrySetResult(act());
            }
            catch (Exception e)
            {
                runtime.Log.Error($"An accessibility request failed: {LogText.Message(e)}");
                done.TrySetResult(default!);
            }
        });
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30), stop.Token).ConfigureAwait(false);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        stop.Cancel();
        connection?.Dispose();
        stop.Dispose();
    }
}
