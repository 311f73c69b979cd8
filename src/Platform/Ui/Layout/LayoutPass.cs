namespace Dating.Platform.Ui;

/// <summary>
/// The layout pass: every canvas is fitted to the window, then each shown object's rectangle is resolved inside its
/// parent's, after its own fitters and its parent's layout group have set it. A change of any rectangle marks the
/// runtime changed, so moving a rectangle in code is drawn even though its fields do not report themselves.
/// A subtree laid out on its own (<see cref="Rebuild"/>) is watched: while nothing in it changes, its rectangle fields
/// are as that layout left them and it gets the same parent rectangle, a pass keeps its rectangles instead of working
/// them out again (moved as a whole when only a scroll moved its root).
/// </summary>
internal static class LayoutPass
{
    [ThreadStatic]
    private static int running;

    // The runtime's watched subtrees during a pass that may keep them, else null.
    [ThreadStatic]
    private static ChangeWatch? keeping;

    // Counts the runs on this thread, so that what a run's first look found under a kept subtree is read, not
    // worked out again, by the pass that follows.
    [ThreadStatic]
    private static long runNumber;
    private static long passId;

    private enum Kept
    {
        NotWatched,
        Kept,
        Stale,
    }

    /// <summary>Numbers the passes, so sizes asked twice within one pass are worked out once.</summary>
    public static long PassId => Interlocked.Read(ref passId);

    /// <summary>How many times passes on this thread kept a watched subtree instead of laying it out again.</summary>
    [field: ThreadStatic]
    public static long KeptCount { get; private set; }

    /// <summary>True while this thread runs a layout pass (sizes asked outside one are worked out afresh).</summary>
    public static bool Running => running > 0;

    /// <summary>Lays out every canvas of the runtime, unless nothing that layout reads has changed since the last pass.</summary>
    public static void Run(Runtime rt)
    {
        var ui = EventSystem.For(rt);
        var screen = rt.Screen;
        var canvases = ui.CollectCanvases();
        runNumber++;
        var same = ui.LaidOutScreen == screen && ui.LaidOutChange == rt.ChangeCount;
        // Moved rectangle fields or added components report no change of their own: count them as one.
        var changed = ui.Snapshot.Differs(canvases);
        if (same && !changed)
        {
            return;
        }
        Interlocked.Increment(ref passId);
        running++;
        keeping = rt.Watch;
        try
        {
            foreach (var canvas in canvases)
            {
                var oldScale = canvas.ScaleFactor;
                var oldOffset = canvas.Offset;
                var area = canvas.Fit(screen);
                changed |= oldScale != canvas.ScaleFactor || oldOffset != canvas.Offset;
                Layout(canvas.Owner, area, canvasRoot: true, ref changed);
            }
        }
        finally
        {
            running--;
            keeping = null;
        }
        ui.LaidOutScreen = screen;
        if (changed)
        {
            rt.MarkDrawnAnew();
        }
        ui.Snapshot.Take(canvases);
        ui.LaidOutChange = rt.ChangeCount;
    }

    /// <summary>Lays out one object's subtree inside its parent's last rectangle.</summary>
    public static void Rebuild(RectTransform rect)
    {
        Interlocked.Increment(ref passId);
        var o = rect.Owner;
        var changed = false;
        var canvas = o.GetComponent<Canvas>();
        running++;
        try
        {
            if (canvas != null && (o.Parent == null || o.Parent.GetComponentInParent<Canvas>() == null))
            {
                var rt = o.Runtime;
                Layout(o, canvas.Fit(rt?.Screen ?? new ScreenInfo(450, 900, 1)), canvasRoot: true, ref changed);
            }
            else
            {
                var parent = o.Parent?.Rect.ComputedRect ?? default;
                var before = o.Runtime?.ChangeCount;
                Layout(o, parent, canvasRoot: false, ref changed);
                if (before == o.Runtime?.ChangeCount)
                {
                    Keep(o, parent);
                }
            }
        }
        finally
        {
            running--;
        }
        if (changed)
        {
            o.Runtime?.MarkDrawnAnew();
        }
    }

    private static void Layout(ScreenObject o, RectF parent, bool canvasRoot, ref bool changed) =>
        Layout(o, parent, canvasRoot, ref changed, canvasRoot ? null : o.Parent?.GetComponent<ScrollView>());

    private static void Layout(ScreenObject o, RectF parent, bool canvasRoot, ref bool changed, ScrollView? parentScroll)
    {
        var watched = Kept.NotWatched;
        long before = 0;
        if (!canvasRoot && keeping is { Count: > 0 } watch)
        {
            watched = TryKeep(watch, o, parent, parentScroll, ref changed);
            if (watched == Kept.Kept)
            {
                KeptCount++;
                return;
            }
            if (watched == Kept.Stale)
            {
                before = o.Runtime?.ChangeCount ?? 0;
            }
        }
        LayoutNow(o, parent, canvasRoot, ref changed, parentScroll);
        if (watched == Kept.Stale && before == (o.Runtime?.ChangeCount ?? 0))
        {
            Keep(o, parent);
        }
    }

    // Notes what a layout of the subtree left, so that later passes can keep it while nothing in it changes.
    private static void Keep(ScreenObject o, RectF parent)
    {
        var rt = o.Runtime;
        if (rt == null)
        {
            return;
        }
        var kept = rt.Watch.Get(o)?.State as KeptLayout ?? new KeptLayout();
        kept.Parent = parent;
        kept.Fields.Take(o);
        kept.BelowCheckedIn = 0;
        rt.Watch.Keep(o, kept);
    }

    /// <summary>True when the object is the root of a subtree the layout keeps, unchanged since it was laid out.</summary>
    internal static bool IsKept(ChangeWatch watch, ScreenObject o) =>
        watch.Get(o) is { Unchanged: true, State: KeptLayout };

    /// <summary>
    /// True when the root of a kept subtree is unchanged and nothing under it differs from what its layout left. The
    /// answer is kept for the pass of the same run, which would otherwise compare the subtree again.
    /// </summary>
    internal static bool KeptBelowUnchanged(ChangeWatch watch, ScreenObject o)
    {
        if (watch.Get(o) is not { Unchanged: true, State: KeptLayout kept })
        {
            return false;
        }
        kept.BelowCheckedIn = runNumber;
        kept.BelowUnchanged = !o.ActiveSelf || !kept.Fields.DiffersBelow(o);
        return kept.BelowUnchanged;
    }

    private static Kept TryKeep(ChangeWatch watch, ScreenObject o, RectF parent, ScrollView? scroll, ref bool changed)
    {
        if (watch.Get(o) is not { } entry || entry.State is not KeptLayout kept)
        {
            return Kept.NotWatched;
        }
        // The root's fields may have been set by its parent's layout in this pass; what lies below it only by itself.
        var belowUnchanged = kept.BelowCheckedIn == runNumber ? kept.BelowUnchanged : !kept.Fields.DiffersBelow(o);
        if (!entry.Unchanged || kept.Parent != parent || kept.Fields.RootDiffers(o) || !belowUnchanged)
        {
            return Kept.Stale;
        }
        // The subtree's own fitters and groups would set the same fields again: only the root's place is worked out.
        var rt = o.Rect;
        var rect = rt.Resolve(parent);
        if (scroll != null && scroll.Content == rt)
        {
            rect = scroll.Scroll(rect, parent);
        }
        var old = rt.ComputedRect;
        if (rect == old)
        {
            return Kept.Kept;
        }
        if (rect.Width != old.Width || rect.Height != old.Height)
        {
            return Kept.Stale;
        }
        Move(o, rect.X - old.X, rect.Y - old.Y);
        changed = true;
        return Kept.Kept;
    }

    private static void Move(ScreenObject o, float dx, float dy)
    {
        var r = o.Rect.ComputedRect;
        o.Rect.ComputedRect = r with { X = r.X + dx, Y = r.Y + dy };
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Move(child, dx, dy);
            }
        }
    }

    private static void LayoutNow(ScreenObject o, RectF parent, bool canvasRoot, ref bool changed, ScrollView? parentScroll)
    {
        // The components layout reads, found in one look (the first of each kind).
        RatioFitter? aspect = null;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Sealed types are told apart at once; only what is left is asked whether it is a group.
            switch (components[i])
            {
                case RectTransform or Image or Text or LayoutElement:
                    break;
                case ContentSizeFitter f:
                    fitter ??= f;
                    break;
                case RatioFitter a:
                    aspect ??= a;
                    break;
                case ScrollView v:
                    scroll ??= v;
                    break;
                case LayoutGroup g:
                    group ??= g;
                    break;
            }
        }
        var rt = o.Rect;
        RectF rect;
        if (canvasRoot)
        {
            rect = parent;
        }
        else
        {
            aspect?.Apply(rt, parent);
            if (fitter != null)
            {
                Fit(o, fitter, parent);
            }
            rect = rt.Resolve(parent);
            if (parentScroll != null && parentScroll.Content == rt)
            {
                rect = parentScroll.Scroll(rect, parent);
            }
        }
        if (rect != rt.ComputedRect)
        {
            rt.ComputedRect = rect;
            changed = true;
        }
        group?.Arrange(rect);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Layout(child, rect, canvasRoot: false, ref changed, scroll);
            }
        }
    }

    private static void Fit(ScreenObject o, ContentSizeFitter f, RectF parent)
    {
        var rt = o.Rect;
        if (f.HorizontalFit != FitMode.Unconstrained)
        {
            var w = f.HorizontalFit == FitMode.PreferredSize
                ? LayoutUtility.Preferred(o, 0, float.PositiveInfinity)
                : LayoutUtility.Min(o, 0, float.PositiveInfinity);
            RatioFitter.SetAxis(rt, 0, w, parent.Width);
        }
        if (f.VerticalFit != FitMode.Unconstrained)
        {
            var width = rt.Resolve(parent).Width;
            var h = f.VerticalFit == FitMode.PreferredSize ? LayoutUtility.Preferred(o, 1, width) : LayoutUtility.Min(o, 1, width);
            RatioFitter.SetAxis(rt, 1, h, parent.Height);
        }
    }

    // What a layout of a watched subtree was given; its rectangle fields as that layout left them; and what the run
    // numbered BelowCheckedIn found under its root.
    private sealed class KeptLayout
    {
        public RectF Parent { get; set; }

        public LayoutSnapshot Fields { get; } = new();

        public long BelowCheckedIn { get; set; }

        public bool BelowUnchanged { get; set; }
    }
}
