using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>Canvases in drawing order and the hit test.</summary>
public sealed partial class EventSystem
{
    /// <summary>
    /// The canvases of the loaded scenes in drawing order (back to front): by sort order, then scene load order, then
    /// sibling order. A canvas inside another canvas's tree is part of that tree.
    /// </summary>
    public IReadOnlyList<Canvas> CollectCanvases()
    {
        canvases.Clear();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                FindCanvases(root);
            }
        }
        if (canvases.Count > 1)
        {
            var order = canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
            canvases.Clear();
            canvases.AddRange(order);
        }
        // A copy: handlers run while callers walk it may collect again.
        return [.. canvases];
    }

    private void FindCanvases(ScreenObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        if (o.GetComponent<Canvas>() is { } c)
        {
            canvases.Add(c);
            return;
        }
        var childList = o.Children;
        for (var ci = 0; ci < childList.Count; ci++)
        {
            var child = childList[ci];
            FindCanvases(child);
        }
    }

    /// <summary>The topmost shown object under a window position that catches the pointer, or null.</summary>
    public ScreenObject? HitTest(Vector2 screen)
    {
        var list = CollectCanvases().ToArray();
        for (var i = list.Length - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.Owner.ActiveInHierarchy || !c.ScreenRect.Contains(screen.X, screen.Y))
            {
                continue;
            }
            var p = c.ScreenToCanvas(screen);
            var hit = Hit(c.Owner, p, contentChild: false);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static ScreenObject? Hit(ScreenObject o, Vector2 p, bool contentChild)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return null;
        }
        var r = o.Rect.ComputedRect;
        var inside = r.Contains(p.X, p.Y);
        if (contentChild && !inside)
        {
            // Items of a scrolled list are skipped whole when the point misses them.
            return null;
        }
        var scroll = o.GetComponent<ScrollView>();
        if ((scroll == null && o.GetComponent<RectMask>() == null) || inside)
        {
            var isContent = o.Parent?.GetComponent<ScrollView>() is { } parentScroll && parentScroll.Content == o.Rect;
            var children = o.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var h = Hit(children[i], p, contentChild: isContent);
                if (h != null)
                {
                    return h;
                }
            }
        }
        return inside && CatchesPointer(o) ? o : null;
    }

    private static bool CatchesPointer(ScreenObject o)
    {
        var cList = o.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            if (c is Graphic { RaycastTarget: true } or IPointerClickHandler or Selectable)
            {
                return true;
            }
        }
        return false;
    }
}
