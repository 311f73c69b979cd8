using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The rectangle fields of every shown object, and of the hidden children of shown ones, as the last layout left them.
/// Rectangle fields are plain fields that do not report changes, so the layout pass compares them with this record to
/// tell a still frame (nothing to lay out) from one in which code moved something. Showing and hiding report
/// themselves, so a hidden object counts by its own fields alone. The record of the canvases leaves out what lies
/// under a subtree the layout keeps: that subtree's own record, which the pass reads anyway, is compared instead.
/// </summary>
internal sealed class LayoutSnapshot
{
    private readonly record struct Entry(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, int Components)
    {
        public static Entry Of(RectTransform r) => new(r, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, r.Owner.ComponentList.Count);
    }

    private readonly List<Entry> entries = [];

    // Where the record of the canvases stopped at a kept subtree, by index of the subtree's root.
    private readonly HashSet<int> keptAt = [];
    private int cursor;
    private bool differs;
    private ChangeWatch? watch;

    /// <summary>Records the shown trees of the canvases.</summary>
    public void Take(IReadOnlyList<Canvas> canvases)
    {
        entries.Clear();
        keptAt.Clear();
        foreach (var c in canvases)
        {
            watch = c.Owner.Runtime?.Watch;
            Record(c.Owner);
        }
        watch = null;
    }

    /// <summary>Records the shown tree under one object (the object included).</summary>
    public void Take(ScreenObject root)
    {
        entries.Clear();
        keptAt.Clear();
        Record(root);
    }

    /// <summary>True when any recorded rectangle's fields under the object, or the objects themselves, differ from the record.</summary>
    public bool Differs(ScreenObject root) => RootDiffers(root) || DiffersBelow(root);

    /// <summary>True when the object's own recorded fields differ from the record.</summary>
    public bool RootDiffers(ScreenObject root) => entries.Count == 0 || entries[0] != Entry.Of(root.Rect);

    /// <summary>True when anything recorded under the object (not the object itself) differs from the record.</summary>
    public bool DiffersBelow(ScreenObject root)
    {
        cursor = 1;
        differs = false;
        CompareChildren(root);
        return differs || cursor != entries.Count;
    }

    /// <summary>True when any recorded rectangle's fields, or the objects themselves, differ from the record.</summary>
    public bool Differs(IReadOnlyList<Canvas> canvases)
    {
        cursor = 0;
        differs = false;
        try
        {
            foreach (var c in canvases)
            {
                watch = c.Owner.Runtime?.Watch;
                Compare(c.Owner);
                if (differs)
                {
                    return true;
                }
            }
            return cursor != entries.Count;
        }
        finally
        {
            watch = null;
        }
    }

    private void Record(ScreenObject o)
    {
        if (watch is { Count: > 0 } && LayoutPass.IsKept(watch, o))
        {
            keptAt.Add(entries.Count);
            entries.Add(Entry.Of(o.Rect));
            return;
        }
        entries.Add(Entry.Of(o.Rect));
        if (!o.ActiveSelf)
        {
            return;
        }
        var childList = o.ChildList;
        for (var ci = 0; ci < childList.Count; ci++)
        {
            var child = childList[ci];
            if (!child.IsDestroyed)
            {
                Record(child);
            }
        }
    }

    private void Compare(ScreenObject o)
    {
        if (cursor >= entries.Count || entries[cursor] != Entry.Of(o.Rect))
        {
            differs = true;
            return;
        }
        if (keptAt.Count > 0 && keptAt.Contains(cursor))
        {
            cursor++;
            differs = watch == null || !LayoutPass.KeptBelowUnchanged(watch, o);
            return;
        }
        cursor++;
        if (o.ActiveSelf)
        {
            CompareChildren(o);
        }
    }

    private void CompareChildren(ScreenObject o)
    {
        var childList = o.ChildList;
        for (var ci = 0; ci < childList.Count; ci++)
        {
            var child = childList[ci];
            if (!child.IsDestroyed)
            {
                Compare(child);
                if (differs)
                {
                    return;
                }
            }
        }
    }
}
