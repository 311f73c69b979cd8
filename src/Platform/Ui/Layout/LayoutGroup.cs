using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// Arranges the shown children of its object (those not ignoring layout) inside its rectangle less the padding.
/// Hidden children are skipped and take no room.
/// </summary>
public abstract class LayoutGroup : Component
{
    // Reused by every query of this group, made at the first; a copy of the group gets its own list. Showing, hiding,
    // adding, removing or reordering a child, or taking it out of layout, moves the owner's children version.
    private List<ScreenObject>? kids;
    private int kidsVersion = -1;

    /// <summary>Space kept free inside the rectangle's edges.</summary>
    public Padding Padding
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAlign ChildAlignment
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = TextAlign.TopLeft;

    /// <inheritdoc />
    internal override bool ArrangesChildren => true;

    /// <inheritdoc />
    protected internal override void OnCopied(Component original, CopyMap map)
    {
        // The copy's children are its own: its list is made afresh at its first query.
        kids = null;
        kidsVersion = -1;
    }

    /// <summary>The children the group arranges, in sibling order.</summary>
    internal List<ScreenObject> LayoutChildren()
    {
        var list = kids ??= [];
        var owner = Owner;
        var version = owner.ChildrenVersion;
        if (kidsVersion == version)
        {
            return list;
        }
        // A list that only gained or lost its last child (a message sent, a pooled item hidden) is mended, not made anew.
        if (kidsVersion >= 0 && owner.RecentChild is { } recent && owner.RecentChildSince <= kidsVersion && MendLast(list, recent))
        {
            kidsVersion = version;
            return list;
        }
        kidsVersion = version;
        list.Clear();
        SkipsShownChildren = false;
        var cList = Owner.Children;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            if (c.ActiveSelf && !c.IsDestroyed)
            {
                if (IgnoresLayout(c))
                {
                    SkipsShownChildren = true;
                }
                else
                {
                    list.Add(c);
                }
            }
        }
        return list;
    }

    // Mends the list for a change of one child that is, or becomes, the last of it; false for any other change.
    private bool MendLast(List<ScreenObject> list, ScreenObject child)
    {
        var owner = Owner;
        if (IgnoresLayout(child))
        {
            return false;
        }
        var counts = child.Parent == owner && child.ActiveSelf && !child.IsDestroyed;
        var at = list.Count - 1;
        while (at >= 0 && !ReferenceEquals(list[at], child))
        {
            at--;
        }
        if (at >= 0)
        {
            // Still counted: the list holds. Gone from the end: it is dropped; from anywhere else: made anew.
            if (counts)
            {
                return true;
            }
            if (at != list.Count - 1)
            {
                return false;
            }
            list.RemoveAt(at);
            return true;
        }
        if (!counts)
        {
            return true;
        }
        // Added or shown: it is the last when no counted child comes after it.
        var children = owner.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (ReferenceEquals(c, child))
            {
                list.Add(child);
                return true;
            }
            if (list.Count > 0 && ReferenceEquals(c, list[^1]))
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>True when a shown child is out of the layout, as <see cref="LayoutChildren"/> last found.</summary>
    internal bool SkipsShownChildren { get; private set; }

    private static bool IgnoresLayout(ScreenObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement e)
            {
                return e.IgnoreLayout;
            }
        }
        return false;
    }

    /// <summary>The group's smallest size on an axis (0 across, 1 down); heights are asked at a width.</summary>
    internal abstract float GetMin(int axis, float width);

    /// <summary>The group's wanted size on an axis; heights are asked at a width.</summary>
    internal abstract float GetPreferred(int axis, float width);

    /// <summary>Places the children in the group's rectangle (canvas units).</summary>
    internal abstract void Arrange(RectF rect);

    /// <summary>Writes a child's rectangle so that it resolves to the given box inside the group's rectangle.</summary>
    internal static void Place(ScreenObject child, RectF parent, float x, float y, float w, float h)
    {
        var rt = child.Rect;
        var size = new Vector2(w, h);
        var position = new Vector2(x - parent.X + rt.Pivot.X * w, y - parent.Y + rt.Pivot.Y * h);
        // A child of a long list mostly stays where the last arrangement put it: nothing to write, nothing to note.
        if (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero && rt.SizeDelta == size && rt.AnchoredPosition == position
            && LayoutUtility.IsWritten(rt))
        {
            return;
        }
        _ = LayoutUtility.NaturalSize(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        LayoutUtility.NoteWritten(rt);
    }
}
