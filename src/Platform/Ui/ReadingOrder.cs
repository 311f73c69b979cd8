namespace Dating.Platform.Ui;

/// <summary>
/// Puts focus stops in the order a reader takes them: rows from top to bottom, left to right within a row. The controls
/// of a scrolled view stay together, in their own reading order, at the place of the view.
/// </summary>
internal static class ReadingOrder
{
    public static List<FocusStop> Sort(List<FocusStop> stops)
    {
        var root = new Group(null);
        foreach (var stop in stops)
        {
            var at = root;
            foreach (var view in ScrollingAncestors(stop.Control.Owner))
            {
                at = at.Child(view);
            }
            // A link that wraps is read where it starts.
            at.Members.Add(new Member(stop.ScreenRects().FirstOrDefault(), stop, null));
        }
        var sorted = new List<FocusStop>(stops.Count);
        root.Flatten(sorted);
        return sorted;
    }

    /// <summary>The object's rectangle in window pixels, from the last layout.</summary>
    public static RectF ScreenRect(ScreenObject o)
    {
        var r = o.Rect.ComputedRect;
        return o.GetComponentInParent<Canvas>() is { } c ? c.ToScreen(r) : r;
    }

    /// <summary>The scroll views that scroll the object, outermost first.</summary>
    public static List<ScrollView> ScrollingAncestors(ScreenObject o)
    {
        var views = new List<ScrollView>();
        for (var x = o.Parent; x != null; x = x.Parent)
        {
            if (x.GetComponent<ScrollView>() is { } sv && (sv.Vertical || sv.Horizontal))
            {
                views.Add(sv);
            }
        }
        views.Reverse();
        return views;
    }

    private sealed record Member(RectF Rect, FocusStop? Stop, Group? Group);

    private sealed class Group(ScrollView? view)
    {
        public List<Member> Members { get; } = [];

        public Group Child(ScrollView v)
        {
            foreach (var m in Members)
            {
                if (m.Group != null && m.Group.View == v)
                {
                    return m.Group;
                }
            }
            var g = new Group(v);
            Members.Add(new Member(ScreenRect(v.Owner), null, g));
            return g;
        }

        public ScrollView? View => view;

        public void Flatten(List<FocusStop> into)
        {
            foreach (var m in ByRows(Members))
            {
                if (m.Stop is { } stop)
                {
                    into.Add(stop);
                }
                else
                {
                    m.Group!.Flatten(into);
                }
            }
        }

        // A row starts with the highest member left; the members whose top lies in the upper half of that one join it.
        private static List<Member> ByRows(List<Member> members)
        {
            var left = members.OrderBy(m => m.Rect.Y).ThenBy(m => m.Rect.X).ToList();
            var result = new List<Member>(left.Count);
            while (left.Count > 0)
            {
                var first = left[0];
                var limit = first.Rect.Y + first.Rect.Height / 2;
                var row = left.TakeWhile(m => m.Rect.Y < limit || m == first).ToList();
                left.RemoveRange(0, row.Count);
                result.AddRange(row.OrderBy(m => m.Rect.X));
            }
            return result;
        }
    }
}
