/*
 * Compares two snapshots by object path and turns the differences into an ordered list of signals,
 * which the bridge filters by listener and sends in that order. An object counts as the same one
 * when its path is found in both trees, so the paths must stay stable from one snapshot to the
 * next. One pass over the newer tree compares children, states, name and text for each node; focus
 * is compared once, after that pass. Nothing here keeps state or touches live controls.
 */
using Tmds.DBus.Protocol;

namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>
/// What changed between two taken trees, as the events a screen reader listens for: children added and removed, a
/// window opened, states switched, names, texts and carets changed, and the focus moved.
/// </summary>
internal static class AtSpiEvents
{
    public static List<AtSpiSignal> Between(AtSpiSnapshot before, AtSpiSnapshot after, string busName)
    {
        var signals = new List<AtSpiSignal>();
        VariantValue Ref(string path) => VariantValue.Struct(VariantValue.String(busName), VariantValue.ObjectPath(path));
        foreach (var (path, now) in after.Nodes)
        {
            // A node without a counterpart has nothing to compare with. Its arrival is told by its
            // parent's children change, so just a dialog adds a signal of its own.
            if (before.Find(path) is not { } was)
            {
                if (now.Role == AccessibleRole.Dialog)
                {
                    signals.Add(new(path, AtSpiSignal.WindowEvents, "Create", "", 0, 0, VariantValue.String(now.Name)));
                }
                continue;
            }
            ChildrenChanged(before, was, after, now, path, signals, Ref);
            foreach (var (state, name, on) in AtSpiCodes.Changes(was.States, now.States))
            {
                // Focus is left to FocusMoved; sending it here too would announce it twice.
                if (state != AccessibleStates.Focused)
                {
                    signals.Add(new(path, AtSpiSignal.ObjectEvents, "StateChanged", name, on ? 1 : 0, 0, VariantValue.Int32(0)));
                }
            }
            if (was.Name != now.Name)
            {
                signals.Add(new(path, AtSpiSignal.ObjectEvents, "PropertyChange", "accessible-name", 0, 0, VariantValue.String(now.Name)));
            }
            TextChanged(was, now, path, signals);
        }
        // Comes last, so that an object both new and focused is announced as a child before it is
        // named as the focus.
        FocusMoved(before, after, signals);
        return signals;
    }

    private static void ChildrenChanged(AtSpiSnapshot before, AccessibleNode was, AtSpiSnapshot after, AccessibleNode now, string path, List<AtSpiSignal> signals, Func<string, VariantValue> reference)
    {
        var old = was.Children.Select(before.PathOf).ToList();
        var fresh = now.Children.Select(after.PathOf).ToList();
        if (old.SequenceEqual(fresh))
        {
            return;
        }
        var kept = fresh.ToHashSet();
        // Removals run from the last index down, so each index still holds after the ones already
        // sent; additions then run upwards. From [A, B, C] to [A, D]: remove 2, remove 1, add 1.
        for (var i = old.Count - 1; i >= 0; i--)
        {
            if (!kept.Contains(old[i]))
            {
                signals.Add(new(path, AtSpiSignal.ObjectEvents, "ChildrenChanged", "remove", i, 0, reference(old[i])));
            }
        }
        var had = old.ToHashSet();
        for (var i = 0; i < fresh.Count; i++)
        {
            if (!had.Contains(fresh[i]))
            {
                signals.Add(new(path, AtSpiSignal.ObjectEvents, "ChildrenChanged", "add", i, 0, reference(fresh[i])));
            }
        }
    }

    // A text change is told as the range that went and the range that came, between the common start and end.
    private static void TextChanged(AccessibleNode was, AccessibleNode now, string path, List<AtSpiSignal> signals)
    {
        if (was.Text != now.Text)
        {
            var (a, b) = (was.Text, now.Text);
            var head = 0;
            while (head < a.Length && head < b.Length && a[head] == b[head])
            {
                head++;
            }
            var tail = 0;
            // The tail may not reach into the head, or the slices below would end before they
            // start. For "aa" to "aaa" the head is 2 and the tail stays 0, giving one inserted "a"
            // at 2.
            while (tail < a.Length - head && tail < b.Length - head && a[^(tail + 1)] == b[^(tail + 1)])
            {
                tail++;
            }
            // Never split a surrogate pair between the kept and the changed part.
            if (head > 0 && char.IsHighSurrogate(a[head - 1]))
            {
                head--;
            }
            // Both texts share the head, so one offset serves the deletion and the insertion.
            var start = CodePoints.ToOffset(a, head);
            var gone = a[head..(a.Length - tail)];
            var came = b[head..(b.Length - tail)];
            if (gone.Length > 0)
            {
                signals.Add(new(path, AtSpiSignal.ObjectEvents, "TextChanged", "delete", start, CodePoints.Count(gone), VariantValue.String(gone)));
            }
            if (came.Length > 0)
            {
                signals.Add(new(path, AtSpiSignal.ObjectEvents, "TextChanged", "insert", start, CodePoints.Count(came), VariantValue.String(came)));
            }
        }
        // An edit repeats the caret even at an unchanged index; a caret of -1, as on labels, sends
        // nothing.
        if (now.Caret >= 0 && (was.Caret != now.Caret || was.Text != now.Text))
        {
            signals.Add(new(path, AtSpiSignal.ObjectEvents, "TextCaretMoved", "", CodePoints.ToOffset(now.Text, now.Caret), 0, VariantValue.Int32(0)));
        }
    }

    private static void FocusMoved(AtSpiSnapshot before, AtSpiSnapshot after, List<AtSpiSignal> signals)
    {
        var from = before.Focused is { } f ? before.PathOf(f) : null;
        var to = after.Focused is { } t ? after.PathOf(t) : null;
        if (from == to)
        {
            return;
        }
        // An object that has left the tree gets no focus-lost signal, as its path no longer stands
        // for anything in the new tree.
        if (from != null && after.Find(from) != null)
        {
            signals.Add(new(from, AtSpiSignal.ObjectEvents, "StateChanged", "focused", 0, 0, VariantValue.Int32(0)));
        }
        if (to != null)
        {
            signals.Add(new(to, AtSpiSignal.ObjectEvents, "StateChanged", "focused", 1, 0, VariantValue.Int32(0)));
            signals.Add(new(to, AtSpiSignal.FocusEvents, "Focus", "", 0, 0, VariantValue.Int32(0)));
        }
    }
}
