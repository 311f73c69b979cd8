namespace Dating.Platform;

/// <summary>How a change at an object reaches the layout: it marks what it affects, and the next pass visits only that.</summary>
public sealed partial class ScreenObject
{
    /// <summary>True when a component sizes this object from its parent's size (a ratio fitter).</summary>
    internal bool SizedByParent { get; private set; }

    /// <summary>Moves whenever a child is added, removed, shown, hidden, moved among its siblings or taken out of layout.</summary>
    internal int ChildrenVersion { get; private set; }

    /// <summary>
    /// The one child that every change since <see cref="RecentChildSince"/> was about (shown, hidden, added, removed
    /// or taken out of layout), or null when the changes were about several or about the order of the children.
    /// </summary>
    internal ScreenObject? RecentChild { get; private set; }

    /// <summary>The <see cref="ChildrenVersion"/> from which on every change was about <see cref="RecentChild"/>.</summary>
    internal int RecentChildSince { get; private set; }

    /// <summary>Which children a layout group arranges may have changed: the child's place among them (null: any).</summary>
    internal void NoteChildrenChanged(ScreenObject? child)
    {
        if (child == null || RecentChild != child)
        {
            RecentChild = child;
            RecentChildSince = ChildrenVersion;
        }
        ChildrenVersion++;
    }

    /// <summary>
    /// Something this object's measured size or its own layout depends on changed: it is laid out again, and so is
    /// every layout group above it whose sizes follow from it; the objects up to the root lead the pass there. The
    /// frame is drawn anew.
    /// </summary>
    internal void NoteLayoutChange()
    {
        InvalidateLayout();
        Runtime?.MarkDrawnAnew();
    }

    /// <summary>The marks of <see cref="NoteLayoutChange"/>, without asking for a frame.</summary>
    internal void InvalidateLayout()
    {
        Rect.InvalidateMeasure();
        // The groups above do not count an object taken out of layout.
        var measuring = !components.Exists(static c => c.TakesOwnerOutOfLayout);
        for (var p = parent; p != null; p = p.parent)
        {
            var r = p.Rect;
            // A group's sizes follow from its children's, and its children's places from their sizes, as a control's room
            // follows its label's: up to the first object whose size does not depend on what lies below it.
            measuring = measuring && p.ArrangesChildrenOrFitsLabel();
            if (measuring)
            {
                r.InvalidateMeasure();
            }
            r.NeedsVisit = true;
        }
    }

    /// <summary>Only this object's own layout must be worked out again: nothing above it depends on its size.</summary>
    internal void InvalidateOwnLayout()
    {
        Rect.NeedsLayout = true;
        LeadTo();
    }

    /// <summary>Its own layout holds, but its children must be placed again (a scrolled content moved).</summary>
    internal void InvalidateChildPlaces()
    {
        Rect.NeedsVisit = true;
        LeadTo();
    }

    // Marks the way from the root down to this object for the next pass, and asks for a frame.
    private void LeadTo()
    {
        for (var p = parent; p != null; p = p.parent)
        {
            p.Rect.NeedsVisit = true;
        }
        Runtime?.MarkDrawnAnew();
    }

    private bool ArrangesChildrenOrFitsLabel()
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ArrangesChildren || list[i].FitsLabel)
            {
                return true;
            }
        }
        return false;
    }
}
