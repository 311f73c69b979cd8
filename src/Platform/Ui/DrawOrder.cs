namespace Dating.Platform.Ui;

/// <summary>Which of two shown objects is drawn later (above): by canvas, then depth first, parent before children.</summary>
internal static class DrawOrder
{
    public static int Compare(ScreenObject a, ScreenObject b, IReadOnlyList<Canvas> canvases)
    {
        var ca = IndexOfCanvas(a, canvases);
        var cb = IndexOfCanvas(b, canvases);
        if (ca != cb)
        {
            return ca.CompareTo(cb);
        }
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static int IndexOfCanvas(ScreenObject o, IReadOnlyList<Canvas> canvases)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (IsWithin(o, canvases[i].Owner))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True when the object is the ancestor itself or lies under it.</summary>
    public static bool IsWithin(ScreenObject o, ScreenObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (x == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    // Sibling indices from the root down to the object.
    private static List<int> Path(ScreenObject o)
    {
        var path = new List<int>();
        for (var x = o; x.Parent != null; x = x.Parent)
        {
            path.Add(x.SiblingIndex);
        }
        path.Reverse();
        return path;
    }
}
