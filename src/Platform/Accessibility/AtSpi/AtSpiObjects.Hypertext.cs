/*
 * Lets a label with links be read as hypertext, and each of its link children as a hyperlink of
 * its own. Hypertext numbers the links by their order among the label's children, while Hyperlink
 * answers for the link node itself. Offsets turns the range a link holds, given as string indexes
 * into its parent's text, into the bus's character offsets, both for GetLinkIndex and for the
 * StartIndex and EndIndex properties.
 */
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

internal sealed partial class AtSpiObjects
{
    private const string HypertextInterface = "org.a11y.atspi.Hypertext";
    private const string HyperlinkInterface = "org.a11y.atspi.Hyperlink";

    // A text with links tells them as its link children; each link node is its own hyperlink, with one anchor.
    private static bool HasLinks(AccessibleNode n) => n.Role == AccessibleRole.Label && n.Children.Any(IsLink);

    /// <summary>
    /// The role alone is not enough: a negative Link keeps a node out of both interfaces.
    /// </summary>
    private static bool IsLink(AccessibleNode n) => n.Role == AccessibleRole.Link && n.Link >= 0;

    private bool Hypertext(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        // The position in this filtered list is the index that GetLink takes and GetLinkIndex
        // returns; children that are not links do not count.
        var links = n.Children.Where(IsLink).ToList();
        var reader = context.Request.GetBodyReader();
        MessageWriter w;
        switch (member)
        {
            case "GetNLinks":
                w = context.CreateReplyWriter("i");
                w.WriteInt32(links.Count);
                break;
            case "GetLink":
            {
                var i = reader.ReadInt32();
                w = context.CreateReplyWriter("(so)");
                WriteReferenceOrNull(ref w, i >= 0 && i < links.Count ? s.PathOf(links[i]) : null);
                break;
            }
            case "GetLinkIndex":
            {
                var at = reader.ReadInt32();
                w = context.CreateReplyWriter("i");
                // The end is exclusive: a link from 4 to 9 answers for offsets 4 to 8. FindIndex
                // gives -1 when no link holds the offset.
                w.WriteInt32(links.FindIndex(l => at >= Offsets(n, l).Start && at < Offsets(n, l).End));
                break;
            }
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    private bool Hyperlink(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        MessageWriter w;
        switch (member)
        {
            case "GetObject":
                w = context.CreateReplyWriter("(so)");
                // With a single anchor, 0 is the only index that names an object; others get the
                // null reference.
                WriteReferenceOrNull(ref w, reader.ReadInt32() == 0 ? s.PathOf(n) : null);
                break;
            case "GetURI":
                w = context.CreateReplyWriter("s");
                w.WriteString(reader.ReadInt32() == 0 ? n.Uri : "");
                break;
            case "IsValid":
                w = context.CreateReplyWriter("b");
                w.WriteBool(true);
                break;
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    private static void HyperlinkProperties(AccessibleNode n, Action<string, VariantValue> add)
    {
        // A link without a parent has no text to lie in and is told as 0 to 0.
        var (start, end) = n.Parent is { } text ? Offsets(text, n) : (0, 0);
        // Int16 is asked for by name, since a plain 1 would be converted to a 32-bit variant, as
        // the two offsets below are.
        add("NAnchors", VariantValue.Int16(1));
        add("StartIndex", start);
        add("EndIndex", end);
    }

    // Where a link's words lie in its text, in characters as the bus counts them.
    private static (int Start, int End) Offsets(AccessibleNode text, AccessibleNode link)
    {
        var (start, end) = link.TextRange;
        var t = text.Text;
        // Both ends are held to the text's length before they are converted, so a range reaching
        // past the text ends where the text does.
        return (CodePoints.ToOffset(t, Math.Min(start, t.Length)), CodePoints.ToOffset(t, Math.Min(end, t.Length)));
    }
}
