/*
 * Routes each call on the accessibility bus to the node its path names. HandleMethodAsync gets the
 * snapshot and the node from the bridge, answers introspection, and otherwise picks a handler by
 * interface, guarded by what the node supports. A handler returns true once it has replied or
 * passed the call to Act, and false, with nothing sent, when it does not know the member; then the
 * unknown-method error goes out. InterfacesOf tells clients what they may call, so its conditions
 * have to match the guards.
 */
using System.Globalization;
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// Answers the accessibility bus's calls on every object of the tree (the application, its frame and each control)
/// from the latest taken tree. Calls that read are answered on the bus's thread; calls that act (a press, a focus, a
/// text edit) run on the user-interface thread and are answered once they have.
/// </summary>
internal sealed partial class AtSpiObjects(AtSpiBridge bridge) : IPathMethodHandler
{
    /// <summary>
    /// Incoming calls are matched against these names and InterfacesOf reports them, so a changed
    /// spelling alters both what is offered and what is answered.
    /// </summary>
    private const string AccessibleInterface = "org.a11y.atspi.Accessible";
    private const string ApplicationInterface = "org.a11y.atspi.Application";
    private const string ComponentInterface = "org.a11y.atspi.Component";
    private const string ActionInterface = "org.a11y.atspi.Action";
    private const string TextInterface = "org.a11y.atspi.Text";
    private const string EditableTextInterface = "org.a11y.atspi.EditableText";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    /// <inheritdoc />
    public string Path => AtSpiSnapshot.Prefix.TrimEnd('/');

    /// <inheritdoc />
    public bool HandlesChildPaths => true;

    /// <inheritdoc />
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Snapshot and node come from one lookup, so the root comparisons and paths below belong
        // to the same tree, even if a newer one is taken meanwhile. A call without a path is
        // looked up as the empty string.
        if (bridge.Lookup(request.PathAsString ?? "") is not var (snapshot, node))
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "No such object is shown now.");
            return ValueTask.CompletedTask;
        }
        // Has to come before the switch, which has no arm for the introspection interface and
        // would answer with the unknown-method error.
        if (context.IsDBusIntrospectRequest)
        {
            // Generic D-Bus tools look first; the names of the interfaces are what they need to go on.
            var xml = InterfacesOf(snapshot, node).Select(i => (ReadOnlyMemory<byte>)System.Text.Encoding.UTF8.GetBytes($"<interface name=\"{i}\"/>")).ToArray();
            // The empty array is the list of child names: clients walk the tree through
            // GetChildren and GetChildAtIndex, not through introspection.
            context.ReplyIntrospectXml(xml, Array.Empty<string>());
            return ValueTask.CompletedTask;
        }
        var iface = request.InterfaceAsString ?? "";
        var member = request.MemberAsString ?? "";
        // A guard that fails falls through to the last arm, so asking a label for EditableText
        // ends in the same error as an unknown interface. When a guard changes, change its
        // condition in InterfacesOf too.
        var handled = iface switch
        {
            PropertiesInterface => Properties(context, snapshot, node, member),
            AccessibleInterface => Accessible(context, snapshot, node, member),
            ApplicationInterface when node == snapshot.Root => Application(context, member),
            ComponentInterface when node != snapshot.Root => Component(context, snapshot, node, member),
            ActionInterface when node.Actions.Count > 0 => Action(context, node, member),
            TextInterface when HasText(node) => Text(context, snapshot, node, member),
            EditableTextInterface when IsEditable(node) => EditableText(context, node, member),
            HypertextInterface when HasLinks(node) => Hypertext(context, snapshot, node, member),
            HyperlinkInterface when IsLink(node) => Hyperlink(context, snapshot, node, member),
            _ => false,
        };
        // A handler that has replied must return true, or a second reply would be sent for the
        // same call.
        if (!handled)
        {
            context.ReplyUnknownMethodError();
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Links are left out: their words are part of the parent label's text, and a link tells only
    /// its range in it.
    /// </summary>
    private static bool HasText(AccessibleNode n) => n.Role is AccessibleRole.Entry or AccessibleRole.Label;

    private static bool IsEditable(AccessibleNode n) => n.Role == AccessibleRole.Entry;

    /// <summary>The interfaces a node answers on.</summary>
    public static List<string> InterfacesOf(AtSpiSnapshot s, AccessibleNode n)
    {
        var list = new List<string> { AccessibleInterface };
        if (n == s.Root)
        {
            // The root stands for the application and stops at these two; the router refuses it
            // the Component interface as well.
            list.Add(ApplicationInterface);
            return list;
        }
        list.Add(ComponentInterface);
        if (n.Actions.Count > 0)
        {
            list.Add(ActionInterface);
        }
        if (HasText(n))
        {
            list.Add(TextInterface);
        }
        if (IsEditable(n))
        {
            list.Add(EditableTextInterface);
        }
        if (HasLinks(n))
        {
            list.Add(HypertextInterface);
        }
        if (IsLink(n))
        {
            list.Add(HyperlinkInterface);
        }
        return list;
    }

    /// <summary>
    /// Answers what any node can be asked, the root included. A case only fills the writer, and the
    /// one reply is sent after the switch, so a new case must either assign w or return.
    /// </summary>
    private bool Accessible(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        MessageWriter w;
        switch (member)
        {
            case "GetChildAtIndex":
                var index = context.Request.GetBodyReader().ReadInt32();
                w = context.CreateReplyWriter("(so)");
                // An index outside the children, such as -1 or the count itself, is answered with
                // the null reference instead of an error.
                WriteReferenceOrNull(ref w, index >= 0 && index < n.Children.Count ? s.PathOf(n.Children[index]) : null);
                break;
            case "GetChildren":
                w = context.CreateReplyWriter("a(so)");
                var children = w.WriteArrayStart(DBusType.Struct);
                foreach (var c in n.Children)
                {
                    WriteReferenceOrNull(ref w, s.PathOf(c));
                }
                w.WriteArrayEnd(children);
                break;
            case "GetIndexInParent":
                w = context.CreateReplyWriter("i");
                // The root's parent is the desktop, which lies outside this tree, so there is no
                // index to give.
                w.WriteInt32(n == s.Root ? -1 : n.IndexInParent);
                break;
            case "GetRelationSet":
                w = context.CreateReplyWriter("a(ua(so))");
                // No relations are told, but the array must still be opened and closed, or the
                // body would not match its signature. GetAttributes does the same with its
                // dictionary.
                w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
                break;
            case "GetRole":
                w = context.CreateReplyWriter("u");
                // The code and the name come from the same AtSpiCodes.Role entry, so GetRole and
                // GetRoleName agree.
                w.WriteUInt32(AtSpiCodes.Role(n.Role).Code);
                break;
            case "GetRoleName" or "GetLocalizedRoleName":
                w = context.CreateReplyWriter("s");
                w.WriteString(AtSpiCodes.Role(n.Role).Name);
                break;
            case "GetState":
                w = context.CreateReplyWriter("au");
                w.WriteArray(AtSpiCodes.StateSet(n.States));
                break;
            case "GetAttributes":
                w = context.CreateReplyWriter("a{ss}");
                w.WriteDictionaryEnd(w.WriteDictionaryStart());
                break;
            case "GetApplication":
                w = context.CreateReplyWriter("(so)");
                // The same answer for any node, since the root of the tree is the application.
                WriteReferenceOrNull(ref w, AtSpiSnapshot.RootPath);
                break;
            case "GetInterfaces":
                w = context.CreateReplyWriter("as");
                w.WriteArray(InterfacesOf(s, n));
                break;
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    private bool Application(MethodContext context, string member)
    {
        // The locale is the one thing told by a method here; the toolkit, version and id are
        // properties, built in PropertiesOf.
        if (member != "GetLocale")
        {
            return false;
        }
        var w = context.CreateReplyWriter("s");
        w.WriteString(Locale);
        context.Reply(w.CreateMessage());
        return true;
    }

    /// <summary>
    /// Turns a culture name into the POSIX form: "en-US" becomes "en_US". The invariant culture has
    /// an empty name and gives "C".
    /// </summary>
    private static string Locale => CultureInfo.CurrentUICulture.Name.Replace('-', '_') is { Length: > 0 } l ? l : "C";

    /// <summary>
    /// Get, GetAll and Set all send the interface name first, so it is read before the switch. The
    /// router has no guard for this interface; PropertiesOf checks instead whether the node has the
    /// one asked about.
    /// </summary>
    private bool Properties(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        var iface = reader.ReadString();
        switch (member)
        {
            case "Get":
            {
                var name = reader.ReadString();
                // KeyValuePair is a struct, so a failed search gives a pair with a null Key, not
                // null itself; the test on Key is what finds a missing property. An interface the
                // node lacks ends here too, as its list is empty.
                if (PropertiesOf(s, n, iface).FirstOrDefault(p => p.Key == name) is not { Key: not null } p)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", $"No property {name} on {iface}.");
                    return true;
                }
                var w = context.CreateReplyWriter("v");
                w.WriteVariant(p.Value);
                context.Reply(w.CreateMessage());
                return true;
            }
            case "GetAll":
            {
                var w = context.CreateReplyWriter("a{sv}");
                // Unlike Get, an interface the node lacks is no error here: the answer is an empty
                // dictionary.
                w.WriteDictionary(PropertiesOf(s, n, iface));
                context.Reply(w.CreateMessage());
                return true;
            }
            case "Set":
            {
                var name = reader.ReadString();
                var value = reader.ReadVariantValue();
                // The application's Id is the only property that can be written. It is kept in the
                // bridge, not in the snapshot, so it outlives this tree and is what a later Get
                // returns.
                if (iface == ApplicationInterface && name == "Id" && n == s.Root)
                {
                    bridge.ApplicationId = value.GetInt32();
                    context.Reply(context.CreateReplyWriter(null).CreateMessage());
                }
                else
                {
                    context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", $"{iface}.{name} cannot be set.");
                }
                // True in both cases, because an error is a reply too.
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Builds the list anew for each call, for Get to search and GetAll to send whole. The guards
    /// repeat the router's, and an interface without a matching case gives an empty list.
    /// </summary>
    private List<KeyValuePair<string, VariantValue>> PropertiesOf(AtSpiSnapshot s, AccessibleNode n, string iface)
    {
        var list = new List<KeyValuePair<string, VariantValue>>();
        void Add(string name, VariantValue v) => list.Add(new(name, v));
        switch (iface)
        {
            case AccessibleInterface:
                Add("Name", n.Name);
                Add("Description", n.Description);
                // A parent node is referred to under our own bus name. A node without one points
                // to the desktop, which has its own bus name, or to the null reference while the
                // bridge knows no desktop.
                Add("Parent", n.Parent is { } p ? Reference(s.PathOf(p)) : bridge.Desktop is { } d ? Reference(d.Bus, d.Path) : NullReference());
                Add("ChildCount", n.Children.Count);
                Add("Locale", Locale);
                Add("AccessibleId", n.Target?.Name ?? "");
                Add("HelpText", "");
                break;
            case ApplicationInterface when n == s.Root:
                Add("ToolkitName", "Dating");
                Add("Version", typeof(AtSpiObjects).Assembly.GetName().Version?.ToString() ?? "1.0");
                Add("AtspiVersion", "2.1");
                Add("Id", bridge.ApplicationId);
                break;
            case ActionInterface when n.Actions.Count > 0:
                Add("NActions", n.Actions.Count);
                break;
            case TextInterface when HasText(n):
                Add("CharacterCount", CodePoints.Count(n.Text));
                // A negative Caret means there is none and is told as 0; any other is converted
                // from a string index to a code point offset.
                Add("CaretOffset", n.Caret < 0 ? 0 : CodePoints.ToOffset(n.Text, n.Caret));
                break;
            case HyperlinkInterface when IsLink(n):
                HyperlinkProperties(n, Add);
                break;
        }
        return list;
    }

    /// <summary>
    /// A reference pairs a bus name with an object path. This overload fills in our own name; the
    /// other also serves the desktop.
    /// </summary>
    private VariantValue Reference(string path) => Reference(bridge.UniqueName, path);

    private static VariantValue Reference(string bus, string path) => VariantValue.Struct(VariantValue.String(bus), VariantValue.ObjectPath(path));

    // Where a reference names no object.
    private const string NullPath = "/org/a11y/atspi/null";

    /// <summary>
    /// D-Bus does not allow an empty object path, so the missing object is told by an empty bus
    /// name with a fixed path.
    /// </summary>
    private static VariantValue NullReference() => VariantValue.Struct(VariantValue.String(""), VariantValue.ObjectPath(NullPath));

    // A reference to one of ours, or the null reference where there is no such object.
    private void WriteReferenceOrNull(ref MessageWriter w, string? path)
    {
        // The writer is passed by ref because it is a struct: writing to a copy would leave the
        // caller's position behind. A structure has a start but no end call, unlike an array.
        w.WriteStructureStart();
        w.WriteString(path == null ? "" : bridge.UniqueName);
        w.WriteObjectPath(path ?? NullPath);
    }

    // Runs an act on the user-interface thread and answers the call with its outcome once it has run.
    private void Act(MethodContext context, Func<bool> act)
    {
        // Must be set before the handler returns, since the act may still be waiting then and the
        // library would otherwise dispose of the context before the reply. From here on, the
        // finally block below owns the disposal.
        context.DisposesAsynchronously = true;
        // Not awaited, so the bus's thread can go on to other calls while the act waits for its
        // turn.
        _ = Answer();

        async Task Answer()
        {
            try
            {
                var done = await bridge.OnUserInterfaceThread(act).ConfigureAwait(false);
                var w = context.CreateReplyWriter("b");
                // An act that returns false is still a normal reply, carrying false; only a
                // timeout is told as an error.
                w.WriteBool(done);
                context.Reply(w.CreateMessage());
            }
            catch (TimeoutException)
            {
                context.ReplyError("org.freedesktop.DBus.Error.Timeout", "The app did not run the request in time.");
            }
            finally
            {
                // Comes last on either path, because the context is needed to create and send the
                // reply.
                context.Dispose();
            }
        }
    }
}
