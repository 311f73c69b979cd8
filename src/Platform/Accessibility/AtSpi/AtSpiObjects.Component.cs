/*
 * Answers where a node lies, which child is under a point and which layer it is in, and takes
 * focus and scroll requests. A box starts in window pixels, is moved by the snapshot's origin when
 * screen coordinates are asked for, and is then rounded to whole pixels; the text calls use the
 * same helpers. Focus and scroll requests go through Act and are answered later, the others by the
 * shared reply at the end of Component.
 */
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

internal sealed partial class AtSpiObjects
{
    /// <summary>
    /// Shift compares with this value alone, so any other coordinate kind is treated as window
    /// coordinates.
    /// </summary>
    private const uint ScreenCoordinates = 0;
    private const uint WindowCoordinates = 1;
    private const uint WidgetLayer = 3;
    private const uint WindowLayer = 7;

    private bool Component(MethodContext context, AtSpiSnapshot s, AccessibleNode n, string member)
    {
        var reader = context.Request.GetBodyReader();
        MessageWriter w;
        switch (member)
        {
            case "GetExtents":
            {
                var r = Extents(s, n, reader.ReadUInt32());
                w = context.CreateReplyWriter("(iiii)");
                w.WriteStructureStart();
                WriteBox(ref w, r);
                break;
            }
            case "GetPosition":
            {
                var r = Extents(s, n, reader.ReadUInt32());
                w = context.CreateReplyWriter("ii");
                w.WriteInt32(r.X);
                w.WriteInt32(r.Y);
                break;
            }
            case "GetSize":
            {
                // The origin moves a box without resizing it, so the coordinate kind makes no
                // difference here and no argument is read.
                var r = Extents(s, n, WindowCoordinates);
                w = context.CreateReplyWriter("ii");
                w.WriteInt32(r.W);
                w.WriteInt32(r.H);
                break;
            }
            case "Contains":
            {
                var (x, y, kind) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                var r = Extents(s, n, kind);
                w = context.CreateReplyWriter("b");
                // The left and top edges belong to the box, the right and bottom ones do not: with
                // X 10 and W 5, x from 10 to 14 is inside.
                w.WriteBool(x >= r.X && y >= r.Y && x < r.X + r.W && y < r.Y + r.H);
                break;
            }
            case "GetAccessibleAtPoint":
            {
                var (x, y, kind) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                w = context.CreateReplyWriter("(so)");
                // Only direct children are tried, so a caller goes deeper by asking the child it
                // gets. No hit is answered with the null reference.
                WriteReferenceOrNull(ref w, At(s, n, x, y, kind) is { } hit ? s.PathOf(hit) : null);
                break;
            }
            case "GetLayer":
                w = context.CreateReplyWriter("u");
                w.WriteUInt32(n.Role is AccessibleRole.Frame or AccessibleRole.Dialog ? WindowLayer : WidgetLayer);
                break;
            case "GetMDIZOrder":
                w = context.CreateReplyWriter("n");
                w.WriteInt16(0);
                break;
            case "GetAlpha":
                w = context.CreateReplyWriter("d");
                w.WriteDouble(1);
                break;
            case "GrabFocus":
                Act(context, n.GrabFocus);
                return true;
            case "ScrollTo" or "ScrollToPoint":
                Act(context, n.ShowWhole);
                return true;
            default:
                return false;
        }
        context.Reply(w.CreateMessage());
        return true;
    }

    // Extents in whole pixels, on the screen or in the window (the parent's are taken as the window's).
    private static (int X, int Y, int W, int H) Extents(AtSpiSnapshot s, AccessibleNode n, uint kind) => Whole(Shift(n.Extents, s, kind));

    // A box in window pixels, moved onto the screen when the caller asks in screen coordinates.
    private static RectF Shift(RectF r, AtSpiSnapshot s, uint kind) => kind == ScreenCoordinates ? r with { X = r.X + s.Origin.X, Y = r.Y + s.Origin.Y } : r;

    /// <summary>
    /// Each number is rounded by itself, and MathF.Round takes halves to the even neighbour: 2.5
    /// becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static (int X, int Y, int W, int H) Whole(RectF r) => ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));

    /// <summary>
    /// Writes four bare integers. A caller whose signature is a struct, as in GetExtents, must open
    /// the structure first; the text extents write them flat.
    /// </summary>
    private static void WriteBox(ref MessageWriter w, (int X, int Y, int W, int H) r)
    {
        w.WriteInt32(r.X);
        w.WriteInt32(r.Y);
        w.WriteInt32(r.W);
        w.WriteInt32(r.H);
    }

    // The child under a point, the one drawn last (on top) where several are.
    private static AccessibleNode? At(AtSpiSnapshot s, AccessibleNode n, int x, int y, uint kind)
    {
        for (var i = n.Children.Count - 1; i >= 0; i--)
        {
            var c = n.Children[i];
            var r = Extents(s, c, kind);
            // A child that is not showing is passed over, so one lying beneath it can still be
            // found.
            if (c.Has(AccessibleStates.Showing) && x >= r.X && y >= r.Y && x < r.X + r.W && y < r.Y + r.H)
            {
                return c;
            }
        }
        return null;
    }
}
