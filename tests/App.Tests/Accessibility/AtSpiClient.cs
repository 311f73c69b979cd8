/*
 * Drives the accessibility bus as a client over one D-Bus connection. Each method call goes
 * through Call, which writes the header and arguments, sends the message and decodes the reply
 * with the reader it was given. Objects are addressed by Ref: Applications yields the first ones,
 * Children leads on from them, and the other queries and actions take them. Tree gathers such
 * answers into Node records, which are then searched in memory without asking the bus again.
 * Listen works the other way round, through a match rule on the same connection, so its handle
 * should be disposed before the client.
 */
using Tmds.DBus.Protocol;

namespace Dating.App.Tests.Accessibility;

/// <summary>
/// What a screen reader does on the accessibility bus, in plain calls: finds the app in the registry's desktop, walks
/// its tree, reads roles, names and states, does actions, edits texts and hears events.
/// </summary>
internal sealed class AtSpiClient : IDisposable
{
    private const string Accessible = "org.a11y.atspi.Accessible";
    private readonly DBusConnection c;

    private AtSpiClient(DBusConnection c) => this.c = c;

    /// <summary>
    /// The address must be that of the accessibility bus, not of the session bus it was found
    /// through. The private constructor leaves this as the way in, so a client starts out with a
    /// connected connection.
    /// </summary>
    public static async Task<AtSpiClient> Connect(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        return new AtSpiClient(c);
    }

    /// <summary>The applications embedded in the registry's desktop.</summary>
    public Task<List<Ref>> Applications() => Children(new Ref("org.a11y.atspi.Registry", "/org/a11y/atspi/accessible/root"));

    public Task<List<Ref>> Children(Ref o) => Call(o, Accessible, "GetChildren", null, null, static (m, _) =>
    {
        var r = m.GetBodyReader();
        var list = new List<Ref>();
        var end = r.ReadArrayStart(DBusType.Struct);
        while (r.HasNext(end))
        {
            // D-Bus starts each struct on an 8-byte boundary, so the padding left after the
            // previous path has to be skipped before the next bus name is read.
            r.AlignStruct();
            list.Add(new Ref(r.ReadString(), r.ReadObjectPathAsString()));
        }
        return list;
    });

    public Task<string> RoleName(Ref o) => Call(o, Accessible, "GetRoleName", null, null, static (m, _) => m.GetBodyReader().ReadString());

    public Task<uint[]> States(Ref o) => Call(o, Accessible, "GetState", null, null, static (m, _) => m.GetBodyReader().ReadArrayOfUInt32());

    public Task<string[]> Interfaces(Ref o) => Call(o, Accessible, "GetInterfaces", null, null, static (m, _) => m.GetBodyReader().ReadArrayOfString());

    public Task<VariantValue> Property(Ref o, string iface, string name) =>
        Call(o, "org.freedesktop.DBus.Properties", "Get", "ss", (ref MessageWriter w) =>
        {
            w.WriteString(iface);
            w.WriteString(name);
        }, static (m, _) => m.GetBodyReader().ReadVariantValue());

    public Task<(int X, int Y, int W, int H)> Extents(Ref o) => Call(o, "org.a11y.atspi.Component", "GetExtents", "u", (ref MessageWriter w) => w.WriteUInt32(0), static (m, _) =>
    {
        var r = m.GetBodyReader();
        // GetExtents answers with one struct of four integers, while GetCharacterExtents answers
        // with four separate ones, so only this reader aligns first.
        r.AlignStruct();
        return (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
    });

    public Task<string> LinkUri(Ref o) => Call(o, "org.a11y.atspi.Hyperlink", "GetURI", "i", (ref MessageWriter w) => w.WriteInt32(0), static (m, _) => m.GetBodyReader().ReadString());

    /// <summary>
    /// Passes the same coordinate type, 0, as Extents and OffsetAtPoint, so a point taken from this
    /// box can be handed straight to OffsetAtPoint.
    /// </summary>
    public Task<(int X, int Y, int W, int H)> CharacterExtents(Ref o, int offset) => Call(o, "org.a11y.atspi.Text", "GetCharacterExtents", "iu", (ref MessageWriter w) =>
    {
        w.WriteInt32(offset);
        w.WriteUInt32(0);
    }, static (m, _) =>
    {
        var r = m.GetBodyReader();
        return (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
    });

    public Task<int> OffsetAtPoint(Ref o, int x, int y) => Call(o, "org.a11y.atspi.Text", "GetOffsetAtPoint", "iiu", (ref MessageWriter w) =>
    {
        w.WriteInt32(x);
        w.WriteInt32(y);
        w.WriteUInt32(0);
    }, static (m, _) => m.GetBodyReader().ReadInt32());

    public Task<bool> DoAction(Ref o, int index = 0) => Call(o, "org.a11y.atspi.Action", "DoAction", "i", (ref MessageWriter w) => w.WriteInt32(index), ReadBool);

    public Task<bool> InsertText(Ref o, int position, string text) => Call(o, "org.a11y.atspi.EditableText", "InsertText", "isi", (ref MessageWriter w) =>
    {
        w.WriteInt32(position);
        w.WriteString(text);
        w.WriteInt32(-1);
    }, ReadBool);

    public Task<bool> SetTextContents(Ref o, string text) => Call(o, "org.a11y.atspi.EditableText", "SetTextContents", "s", (ref MessageWriter w) => w.WriteString(text), ReadBool);

    public Task<string> GetText(Ref o) => Call(o, "org.a11y.atspi.Text", "GetText", "ii", (ref MessageWriter w) =>
    {
        w.WriteInt32(0);
        // An end offset of -1 asks for everything up to the end, so the length need not be fetched
        // first.
        w.WriteInt32(-1);
    }, static (m, _) => m.GetBodyReader().ReadString());

    /// <summary>The whole tree below an object, as a reader walks it.</summary>
    public async Task<Node> Tree(Ref o)
    {
        // Each object costs four calls, awaited one after another, so 50 objects take 200 round
        // trips and the result is no single-moment snapshot. If an object vanishes on the way, its
        // error reply ends the whole walk and the caller has to start again.
        var name = (await Property(o, Accessible, "Name")).GetString();
        var node = new Node(o, await RoleName(o), name, await States(o), []);
        foreach (var child in await Children(o))
        {
            node.Children.Add(await Tree(child));
        }
        return node;
    }

    /// <summary>
    /// Hears the events of one kind (an interface of org.a11y.atspi.Event and a member) as (object, detail, detail1).
    /// With register, the registry is told, as a reader does, so that apps send them; without, the events are only
    /// watched for on the bus.
    /// </summary>
    public async Task<IDisposable> Listen(string iface, string member, Action<(string Path, string Detail, int Detail1)> heard, bool register = true)
    {
        // The rule names no sender or path, so matching events from any application on the bus are
        // heard.
        var rule = new MatchRule { Type = MessageType.Signal, Interface = iface, Member = member };
        var match = await c.AddMatchAsync(rule, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // Fields are read in wire order, and whatever follows the first integer in the event's
            // body is left unread.
            return (m.PathAsString ?? "", r.ReadString(), r.ReadInt32());
        }, n =>
        {
            if (n.HasValue)
            {
                heard(n.Value);
            }
        }, false, ObserverFlags.None, null);
        if (!register)
        {
            return match;
        }
        var name = EventName(iface, member);
        // The match is already in place here, so an event sent as soon as an app learns of the
        // listener is not missed.
        await Registry("RegisterEvent", name);
        return new Registered(this, match, name);
    }

    // org.a11y.atspi.Event.Object and StateChanged make "object:state-changed".
    private static string EventName(string iface, string member) =>
        iface[(iface.LastIndexOf('.') + 1)..].ToLowerInvariant() + ":" + string.Concat(member.Select((ch, i) => char.IsUpper(ch) && i > 0 ? "-" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));

    /// <summary>
    /// The reply's body is ignored: true only means that the registry answered without an error.
    /// </summary>
    private Task<bool> Registry(string member, string eventName) =>
        Call(new Ref("org.a11y.atspi.Registry", "/org/a11y/atspi/registry"), "org.a11y.atspi.Registry", member, "s", (ref MessageWriter w) => w.WriteString(eventName), static (_, _) => true);

    private sealed class Registered(AtSpiClient client, IDisposable match, string eventName) : IDisposable
    {
        public void Dispose()
        {
            match.Dispose();
            // Dispose cannot await, so the deregistration is sent without waiting for its answer.
            // It needs the client's connection to be still open.
            _ = client.Registry("DeregisterEvent", eventName);
        }
    }

    private static bool ReadBool(Message m, object? _) => m.GetBodyReader().ReadBool();

    // The writer is a struct: arguments are written through a reference to the one that holds the header.
    private delegate void Args(ref MessageWriter w);

    /// <summary>
    /// The signature must match, in order and type, what args writes: "iiu" goes with two
    /// WriteInt32 calls and then a WriteUInt32. Calls without arguments pass null for both. An
    /// error reply surfaces as an exception when the task is awaited.
    /// </summary>
    private Task<T> Call<T>(Ref o, string iface, string member, string? signature, Args? args, MessageValueReader<T> read)
    {
        var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(o.Bus, o.Path, iface, member, signature, MessageFlags.None);
        args?.Invoke(ref w);
        return c.CallMethodAsync(w.CreateMessage(), read, null);
    }

    public void Dispose() => c.Dispose();

    /// <summary>An object on the bus: the connection that serves it and its path.</summary>
    public sealed record Ref(string Bus, string Path);

    /// <summary>One object of a walked tree.</summary>
    public sealed record Node(Ref Ref, string Role, string Name, uint[] States, List<Node> Children)
    {
        /// <summary>
        /// Yields a node before its descendants: a root holding A, which holds B, and then C gives
        /// root, A, B, C. Find therefore returns the first match in that order.
        /// </summary>
        public IEnumerable<Node> Walk() => Children.SelectMany(c => c.Walk()).Prepend(this);

        public Node? Find(string role, string name) => Walk().FirstOrDefault(n => n.Role == role && n.Name == name);

        /// <summary>
        /// States packs 32 flags into each word: bit 25 is tested in word 0 with mask 1 &lt;&lt;
        /// 25, and bit 40 would be bit 8 of word 1. A bit beyond the last word throws instead of
        /// counting as unset.
        /// </summary>
        public bool Has(int stateBit) => (States[stateBit / 32] & (1u << (stateBit % 32))) != 0;

        public override string ToString() => string.Join(Environment.NewLine, Walk().Select(n => $"{n.Role} \"{n.Name}\""));
    }
}
