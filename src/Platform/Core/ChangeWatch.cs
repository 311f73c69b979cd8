namespace Dating.Platform;

/// <summary>
/// A few subtrees whose owner wants to know whether anything in them has changed since it last looked: a change noted
/// at an object marks every watched subtree that holds the object (as its root or a descendant) changed; a change
/// noted at no object in particular marks them all. Changes above a watched root do not count: the owner checks
/// what it reads from outside the subtree itself.
/// </summary>
internal sealed class ChangeWatch
{
    // Few subtrees are watched at a time; the oldest gives way.
    private const int Capacity = 8;

    private readonly List<Entry> entries = [];

    /// <summary>The number of watched subtrees.</summary>
    public int Count => entries.Count;

    /// <summary>Watches a subtree (again) as unchanged from now on, with what its owner keeps of it.</summary>
    public void Keep(ScreenObject root, object state)
    {
        var e = Find(root);
        if (e == null)
        {
            if (entries.Count >= Capacity)
            {
                entries.RemoveAt(0);
            }
            e = new Entry(root);
            entries.Add(e);
        }
        e.State = state;
        e.Unchanged = true;
    }

    /// <summary>What was kept of a watched subtree and whether it is unchanged since; null when it is not watched.</summary>
    public (object State, bool Unchanged)? Get(ScreenObject root)
    {
        var e = Find(root);
        return e == null ? null : (e.State, e.Unchanged);
    }

    /// <summary>Marks changed the watched subtrees that hold the object; all of them for null.</summary>
    public void Touch(ScreenObject? at)
    {
        if (entries.Count == 0)
        {
            return;
        }
        if (at == null)
        {
            foreach (var e in entries)
            {
                e.Unchanged = false;
            }
            return;
        }
        for (var o = at; o != null; o = o.Parent)
        {
            foreach (var e in entries)
            {
                if (e.Root == o)
                {
                    e.Unchanged = false;
                }
            }
        }
        entries.RemoveAll(static e => e.Root.IsDestroyed);
    }

    private Entry? Find(ScreenObject root)
    {
        foreach (var e in entries)
        {
            if (e.Root == root)
            {
                return e;
            }
        }
        return null;
    }

    private sealed class Entry(ScreenObject root)
    {
        public ScreenObject Root { get; } = root;

        public object State { get; set; } = null!;

        public bool Unchanged { get; set; }
    }
}
