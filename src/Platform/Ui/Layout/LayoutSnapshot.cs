using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The rectangle fields of every shown object, and of the hidden children of shown ones, as the last layout left them.
/// Rectangle fields are plain fields that do not report changes, so the layout pass compares them with this record to
/// tell a still frame (nothing to lay out) from one in which code moved something. Showing and hiding report
/// themselves, so a hidden object counts by its own fields alone.
/// </summary>
internal sealed class LayoutSnapshot
{
    private readonly record struct Entry(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, int Components)
    {
        public static Entry Of(RectTransform r) => new(r, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, r.Owner.ComponentList.Count);
    }

    private readonly List<Entry> entries = [];
    private int cursor;
    private bool differs;

    /// <summary>Records the shown trees of the canvases.</summary>
    public void Take(IReadOnlyList<Canvas> canvases)
    {
        entries.Clear();
        foreach (var c in canvases)
        {
            Record(c.Owner);
        }
    }

    /// <summary>Records the shown tree under one object (the object included).</summary>
    public void Take(ScreenObject root)
    {
        entries.Clear();
        Record(root);
    }

    /// <summary>True when any recorded rectangle's fields under the object, or the objects themselves, differ from the record.</summary>
    public bool Differs(ScreenObject root)
    {
        cursor = 0;
        differs = false;
        Compare(root);
        return differs || cursor != entries.Count;
    }

    /// <summary>True when any recorded rectangle's fields, or the objects themselves, differ from the record.</summary>
    public bool Differs(IReadOnlyList<Canvas> canvases)
    {
        cursor = 0;
        differs = false;
        foreach (var c in canvases)
        {
            Compare(c.Owner);
            if (differs)
            {
                return true;
            }
        }
        return cursor != entries.Count;
    }

    private void Record(ScreenObject o)
    {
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
        cursor++;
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
                Compare(child);
                if (differs)
                {
                    return;
                }
            }
        }
    }
}
