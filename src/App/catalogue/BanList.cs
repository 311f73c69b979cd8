using System.Collections.ObjectModel;

namespace Dating.App;

/// <summary>
/// The identifiers of banned people, in the order of their reports, with a count per identifier kept beside
/// them so the cursor tests a ban in constant time. Every change goes through the list's own operations (add,
/// insert, replace, remove, clear), so the counts follow the list whatever is done to it.
/// </summary>
public sealed class BanList : Collection<string>
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Whether the identifier is in the list, by exact, case-sensitive equality.</summary>
    public bool IsBanned(string? id) => id != null && counts.ContainsKey(id);

    /// <inheritdoc />
    protected override void InsertItem(int index, string item)
    {
        base.InsertItem(index, item);
        Tally(item, +1);
    }

    /// <inheritdoc />
    protected override void SetItem(int index, string item)
    {
        var old = this[index];
        base.SetItem(index, item);
        Tally(old, -1);
        Tally(item, +1);
    }

    /// <inheritdoc />
    protected override void RemoveItem(int index)
    {
        var old = this[index];
        base.RemoveItem(index);
        Tally(old, -1);
    }

    /// <inheritdoc />
    protected override void ClearItems()
    {
        base.ClearItems();
        counts.Clear();
    }

    // A reported identifier may be in the list more than once; it stays banned until its last copy goes.
    private void Tally(string? id, int change)
    {
        if (id == null)
        {
            return;
        }
        var n = counts.GetValueOrDefault(id) + change;
        if (n > 0)
        {
            counts[id] = n;
        }
        else
        {
            counts.Remove(id);
        }
    }
}
