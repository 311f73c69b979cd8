/*
 * Tells assistive technology which actions a node offers and runs one on request. Questions are
 * answered at once from the node's list of action names, while DoAction goes through Act, which
 * replies after the action has run on the user-interface thread. A false return means the member
 * is unknown and nothing was sent, so the caller answers with an error.
 */
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

internal sealed partial class AtSpiObjects
{
    private bool Action(MethodContext context, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        MessageWriter w;
        switch (member)
        {
            case "GetName" or "GetLocalizedName" or "GetDescription" or "GetKeyBinding":
            {
                var i = reader.ReadInt32();
                w = context.CreateReplyWriter("s");
                // An index outside the list gives an empty string, not an error. Name, localized
                // name and description are the same string.
                w.WriteString(i < 0 || i >= n.Actions.Count ? "" : member == "GetKeyBinding" ? KeyOf(n.Actions[i]) : n.Actions[i]);
                break;
            }
            case "GetActions":
                w = context.CreateReplyWriter("a(sss)");
                var all = w.WriteArrayStart(DBusType.Struct);
                foreach (var a in n.Actions)
                {
                    w.WriteStructureStart();
                    w.WriteString(a);
                    w.WriteString(a);
                    w.WriteString(KeyOf(a));
                }
                w.WriteArrayEnd(all);
                break;
            case "DoAction":
            {
                var i = reader.ReadInt32();
                Act(context, () => n.DoAction(i));
                // Skips the shared reply below, because Act sends the answer itself.
                return true;
            }
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    // What does the same with the focus on the control.
    private static string KeyOf(string action) => action == "toggle" ? "space" : "Return";
}
