namespace Dating.Platform.Ui;

/// <summary>
/// The layout pass: every canvas is fitted to the window, then each shown object's rectangle is resolved inside its
/// parent's, after its own fitters and its parent's layout group have set it. Changes mark what they affect
/// (<see cref="ScreenObject.NoteLayoutChange"/>), and a pass goes only where the marks lead: an object whose own layout
/// holds and whose parent kept its size is only placed (moved as a whole when its place moved), and its children are
/// looked at only when something below it is marked.
/// </summary>
internal static class LayoutPass
{
    [ThreadStatic]
    private static int running;

    /// <summary>How many objects passes on this thread laid out afresh (their fitters and group run again).</summary>
    [field: ThreadStatic]
    public static long LaidOutCount { get; private set; }

    /// <summary>Lays out what has changed under every canvas of the runtime since the last pass.</summary>
    public static void Run(Runtime rt) => Run(rt, full: false);

    /// <summary>
    /// Lays out every canvas of the runtime from nothing, as if everything had changed: every size measured afresh
    /// and every shown object laid out. What a pass leaves must always be what this leaves.
    /// </summary>
    internal static void RunFull(Runtime rt)
    {
        foreach (var canvas in EventSystem.For(rt).CollectCanvases())
        {
            ForgetMeasures(canvas.Owner);
        }
        Run(rt, full: true);
    }

    /// <summary>
    /// Lays out at once what has changed, so that the object's rectangle, and every other, is where a whole pass would
    /// put it. An object outside the shown canvases (hidden, or in no canvas) is then laid out inside its parent's last
    /// rectangle.
    /// </summary>
    public static void Rebuild(RectTransform rect)
    {
        if (running > 0)
        {
            return;
        }
        var o = rect.Owner;
        var rt = o.Runtime;
        if (rt != null)
        {
            // What changed anywhere, this object's parents included, is laid out first.
            Run(rt);
            if (o.ActiveInHierarchy && o.GetComponentInParent<Canvas>() != null)
            {
                return;
            }
        }
        var changed = false;
        Begin();
        try
        {
            var root = o.GetComponent<Canvas>() is { } own && (o.Parent == null || o.Parent.GetComponentInParent<Canvas>() == null) ? own : null;
            if (root != null)
            {
                Visit(o, root.Fit(rt?.Screen ?? new ScreenInfo(450, 900, 1)), null, canvasRoot: true, full: false, ref changed);
            }
            else
            {
                Visit(o, o.Parent?.Rect.ComputedRect ?? default, o.Parent?.GetComponent<ScrollView>(), canvasRoot: false, full: false, ref changed);
            }
        }
        finally
        {
            End();
        }
        if (changed)
        {
            rt?.MarkDrawnAnew();
        }
    }

    private static void Run(Runtime rt, bool full)
    {
        if (running > 0)
        {
            return;
        }
        var ui = EventSystem.For(rt);
        var screen = rt.Screen;
        var screenChanged = full || ui.LaidOutScreen != screen;
        var canvases = ui.CollectCanvases();
        var changed = false;
        Begin();
        try
        {
            foreach (var canvas in canvases)
            {
                var root = canvas.Owner.Rect;
                if (!screenChanged && !root.NeedsLayout && !root.NeedsVisit)
                {
                    continue;
                }
                var oldScale = canvas.ScaleFactor;
                var oldOffset = canvas.Offset;
                var area = canvas.Fit(screen);
                changed |= oldScale != canvas.ScaleFactor || oldOffset != canvas.Offset;
                Visit(canvas.Owner, area, null, canvasRoot: true, full, ref changed);
            }
        }
        finally
        {
            End();
        }
        ui.LaidOutScreen = screen;
        if (changed)
        {
            rt.MarkDrawnAnew();
        }
    }

    private static void Begin()
    {
        running++;
        RectTransform.BeginDrive();
    }

    private static void End()
    {
        RectTransform.EndDrive();
        running--;
    }

    private static void ForgetMeasures(ScreenObject o)
    {
        o.Rect.InvalidateMeasure();
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            ForgetMeasures(children[i]);
        }
    }

    private static void Visit(ScreenObject o, RectF parent, ScrollView? parentScroll, bool canvasRoot, bool full, ref bool changed)
    {
        var rt = o.Rect;
        // Unmarked, its fields as the last pass left them and its parent where it was: its place cannot have moved
        // (a scrolled content's can, with the scroll).
        if (!full && !rt.NeedsLayout && !rt.NeedsVisit && rt.VisitedFields == rt.FieldsVersion && SamePlaceIn(o, rt.VisitedIn, parent)
            && (parentScroll == null || parentScroll.Content != rt))
        {
            return;
        }
        rt.VisitedIn = parent;
        if (!full && !rt.NeedsLayout && rt.LaidOutIn is { } size && (size.X == parent.Width && size.Y == parent.Height || !ReadsParentSize(o)))
        {
            // Its fitters and group would set its fields as they are: only its place is worked out.
            var rect = canvasRoot ? parent : Place(rt, parent, parentScroll);
            var old = rt.ComputedRect;
            if (rect.Width == old.Width && rect.Height == old.Height)
            {
                rt.LaidOutIn = new(parent.Width, parent.Height);
                rt.VisitedFields = rt.FieldsVersion;
                if (rect != old)
                {
                    Move(o, rect.X - old.X, rect.Y - old.Y);
                    changed = true;
                }
                if (rt.NeedsVisit)
                {
                    rt.NeedsVisit = false;
                    VisitChildren(o, rect, o.GetComponent<ScrollView>(), full, ref changed);
                }
                return;
            }
        }
        LayoutNow(o, parent, parentScroll, canvasRoot, full, ref changed);
    }

    // True when the object's size, not only its place, may follow from its parent's size.
    private static bool ReadsParentSize(ScreenObject o) => o.Rect.AnchorMin != o.Rect.AnchorMax || o.SizedByParent;

    // True when the object resolves to the same rectangle in either parent: the parents share the corner its anchors
    // hang from and every extent its anchors read (a list's items hang from its top-left corner as the list grows).
    private static bool SamePlaceIn(ScreenObject o, RectF before, RectF now)
    {
        if (before == now)
        {
            return true;
        }
        if (before.X != now.X || before.Y != now.Y || o.SizedByParent)
        {
            return false;
        }
        var rt = o.Rect;
        return (before.Width == now.Width || (rt.AnchorMin.X == 0 && rt.AnchorMax.X == 0))
            && (before.Height == now.Height || (rt.AnchorMin.Y == 0 && rt.AnchorMax.Y == 0));
    }

    private static RectF Place(RectTransform rt, RectF parent, ScrollView? parentScroll)
    {
        var rect = rt.Resolve(parent);
        return parentScroll != null && parentScroll.Content == rt ? parentScroll.Scroll(rect, parent) : rect;
    }

    private static void Move(ScreenObject o, float dx, float dy) => o.Rect.MoveWithSubtree(dx, dy);

    private static void VisitChildren(ScreenObject o, RectF rect, ScrollView? scroll, bool full, ref bool changed)
    {
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, rect, scroll, canvasRoot: false, full, ref changed);
            }
        }
    }

    private static void LayoutNow(ScreenObject o, RectF parent, ScrollView? parentScroll, bool canvasRoot, bool full, ref bool changed)
    {
        LaidOutCount++;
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
            rect = Place(rt, parent, parentScroll);
        }
        // Its own writes above marked it again; marks that come from here on are for the next pass.
        rt.NeedsLayout = false;
        rt.NeedsVisit = false;
        rt.LaidOutIn = new(parent.Width, parent.Height);
        rt.VisitedFields = rt.FieldsVersion;
        if (rect != rt.ComputedRect)
        {
            rt.ComputedRect = rect;
            changed = true;
        }
        group?.Arrange(rect);
        VisitChildren(o, rect, scroll, full, ref changed);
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
}
