using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The sizes an object asks of a layout group: from its layout element when it gives one, else from its own layout
/// group, its text or its input field, else its own size as it was set before any group drove it.
/// </summary>
public static class LayoutUtility
{
    // What the layout keeps of a rectangle: its size before a group drove it, and the sizes last measured of its object.
    private sealed class Kept
    {
        public Vector2 Size;
        public Vector2 Written;
        public bool HasWritten;
        public bool HasSize;
        public MeasuredSizes Sizes;
    }

    private static readonly Func<ScreenObject, int, float, bool, float> MeasureSize =
        static (o, axis, width, preferred) => preferred ? PreferredNow(o, axis, width) : MinNow(o, axis, width);

    private static readonly Func<ScreenObject, int, float> MeasureFlexible = FlexibleNow;

    // Sizes measured before the object's last change are forgotten.
    private static ref MeasuredSizes SizesOf(ScreenObject o)
    {
        var kept = KeptOf(o.Rect);
        kept.Sizes.KeepFor(o.Rect.MeasureVersion);
        return ref kept.Sizes;
    }

    /// <summary>The wanted width.</summary>
    public static float GetPreferredWidth(RectTransform rt) => Preferred(rt.Owner, 0, float.PositiveInfinity);

    /// <summary>The wanted height at the current width.</summary>
    public static float GetPreferredHeight(RectTransform rt) => Preferred(rt.Owner, 1, rt.ComputedRect.Width);

    /// <summary>The smallest width.</summary>
    public static float GetMinWidth(RectTransform rt) => Min(rt.Owner, 0, float.PositiveInfinity);

    /// <summary>The smallest height at the current width.</summary>
    public static float GetMinHeight(RectTransform rt) => Min(rt.Owner, 1, rt.ComputedRect.Width);

    // The components the sizes are read from, found in one look through the object's components (the first of each).
    private readonly record struct Parts(LayoutElement? Element, LayoutGroup? Group, Text? Text);

    private static Parts PartsOf(ScreenObject o)
    {
        LayoutElement? element = null;
        LayoutGroup? group = null;
        Text? text = null;
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            // Sealed types are told apart at once; only what is left is asked whether it is a group.
            switch (list[i])
            {
                case RectTransform or Image:
                    break;
                case LayoutElement e:
                    element ??= e;
                    break;
                case Text t:
                    text ??= t;
                    break;
                case LayoutGroup g:
                    group ??= g;
                    break;
            }
        }
        return new Parts(element, group, text);
    }

    internal static float Preferred(ScreenObject o, int axis, float width) => SizesOf(o).Size(o, axis, width, preferred: true, MeasureSize);

    internal static float Min(ScreenObject o, int axis, float width) => SizesOf(o).Size(o, axis, width, preferred: false, MeasureSize);

    private static float PreferredNow(ScreenObject o, int axis, float width)
    {
        var parts = PartsOf(o);
        var le = parts.Element;
        if (le != null)
        {
            var p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0)
            {
                return Math.Max(p, Math.Max(0, axis == 0 ? le.MinWidth : le.MinHeight));
            }
        }
        var value = Own(o, parts, axis, width, preferred: true);
        if (le != null)
        {
            value = Math.Max(value, axis == 0 ? le.MinWidth : le.MinHeight);
        }
        return value;
    }

    private static float MinNow(ScreenObject o, int axis, float width)
    {
        var parts = PartsOf(o);
        var le = parts.Element;
        if (le != null)
        {
            var m = axis == 0 ? le.MinWidth : le.MinHeight;
            if (m >= 0)
            {
                return m;
            }
        }
        return Own(o, parts, axis, width, preferred: false);
    }

    internal static float Flexible(ScreenObject o, int axis) => SizesOf(o).Flexible(o, axis, MeasureFlexible);

    private static float FlexibleNow(ScreenObject o, int axis)
    {
        var le = PartsOf(o).Element;
        var f = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return Math.Max(0, f);
    }

    private static float Own(ScreenObject o, Parts parts, int axis, float width, bool preferred)
    {
        var g = parts.Group;
        if (g != null)
        {
            return preferred ? g.GetPreferred(axis, width) : g.GetMin(axis, width);
        }
        var t = parts.Text;
        if (t != null)
        {
            if (!preferred)
            {
                return 0;
            }
            return axis == 0 ? t.PreferredWidth : t.PreferredHeightAt(float.IsFinite(width) ? width : t.PreferredWidth);
        }
        var n = NaturalSize(o.Rect);
        return axis == 0 ? n.X : n.Y;
    }

    /// <summary>The size the object had before a layout group drove it (or that code gave it since).</summary>
    internal static Vector2 NaturalSize(RectTransform rt)
    {
        var n = KeptOf(rt);
        if (!n.HasSize)
        {
            n.Size = Current(rt);
            n.HasSize = true;
        }
        if (n.HasWritten && rt.SizeDelta != n.Written)
        {
            n.Size = Current(rt);
            n.HasWritten = false;
        }
        return n.Size;
    }

    /// <summary>True when the size is the one a layout group last wrote.</summary>
    internal static bool IsWritten(RectTransform rt) => rt.LayoutState is Kept { HasWritten: true } n && n.Written == rt.SizeDelta;

    internal static void NoteWritten(RectTransform rt)
    {
        var n = KeptOf(rt);
        n.Written = rt.SizeDelta;
        n.HasWritten = true;
    }

    private static Kept KeptOf(RectTransform rt)
    {
        if (rt.LayoutState is not Kept n)
        {
            n = new Kept();
            rt.LayoutState = n;
        }
        return n;
    }

    private static Vector2 Current(RectTransform r) =>
        r.AnchorMin == r.AnchorMax ? r.SizeDelta : new Vector2(r.ComputedRect.Width, r.ComputedRect.Height);
}
