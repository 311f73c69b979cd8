namespace Dating.Platform.Ui;

/// <summary>
/// The layout pass: every canvas is fitted to the window, then each shown object's rectangle is resolved inside its
/// parent's, after its own fitters and its parent's layout group have set it. A change of any rectangle marks the
/// runtime changed, so moving a rectangle in code is drawn even though its fields do not report themselves.
/// </summary>
internal static class LayoutPass
{
    [ThreadStatic]
    private static int running;
    private static long passId;

    /// <summary>Numbers the passes, so sizes asked twice within one pass are worked out once.</summary>
    public static long PassId => Interlocked.Read(ref passId);

    /// <summary>True while this thread runs a layout pass (sizes asked outside one are worked out afresh).</summary>
    public static bool Running => running > 0;

    /// <summary>Lays out every canvas of the runtime, unless nothing that layout reads has changed since the last pass.</summary>
    public static void Run(Runtime rt)
    {
        var ui = EventSystem.For(rt);
        var screen = rt.Screen;
        var canvases = ui.CollectCanvases();
        var same = ui.LaidOutScreen == screen && ui.LaidOutChange == rt.ChangeCount;
        // Moved rectangle fields or added components report no change of their own: count them as one.
        var changed = ui.Snapshot.Differs(canvases);
        if (same && !changed)
        {
            return;
        }
        Interlocked.Increment(ref passId);
        running++;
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
        }
        ui.LaidOutScreen = screen;
        if (changed)
        {
            rt.MarkChanged();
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
                Layout(o, parent, canvasRoot: false, ref changed);
            }
        }
        finally
        {
            running--;
        }
        if (changed)
        {
            o.Runtime?.MarkChanged();
        }
    }

    private static void Layout(ScreenObject o, RectF parent, bool canvasRoot, ref bool changed)
    {
        var rt = o.Rect;
        RectF rect;
        if (canvasRoot)
        {
            rect = parent;
        }
        else
        {
            o.GetComponent<AspectRatioFitter>()?.Apply(rt, parent);
            var fitter = o.GetComponent<ContentSizeFitter>();
            if (fitter != null)
            {
                Fit(o, fitter, parent);
            }
            rect = rt.Resolve(parent);
            var scroll = o.Parent?.GetComponent<ScrollView>();
            if (scroll != null && scroll.Content == rt)
            {
                rect = scroll.Scroll(rect, parent);
            }
        }
        if (rect != rt.ComputedRect)
        {
            rt.ComputedRect = rect;
            changed = true;
        }
        o.GetComponent<LayoutGroup>()?.Arrange(rect);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Layout(child, rect, canvasRoot: false, ref changed);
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
            AspectRatioFitter.SetAxis(rt, 0, w, parent.Width);
        }
        if (f.VerticalFit != FitMode.Unconstrained)
        {
            var width = rt.Resolve(parent).Width;
            var h = f.VerticalFit == FitMode.PreferredSize ? LayoutUtility.Preferred(o, 1, width) : LayoutUtility.Min(o, 1, width);
            AspectRatioFitter.SetAxis(rt, 1, h, parent.Height);
        }
    }
}
