namespace Dating.Platform.Ui;

/// <summary>
/// Stacks the children along one axis with spacing. Where it controls a child's size on an axis, the child gets its
/// preferred size there, grown by its share of the spare room when it is flexible (or when the group forces
/// expansion) and shrunk towards its minimum when room is short; otherwise the child keeps its own size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbours.</summary>
    public float Spacing
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>The group sets the children's widths.</summary>
    public bool ChildControlWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = true;

    /// <summary>The group sets the children's heights.</summary>
    public bool ChildControlHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = true;

    /// <summary>Controlled widths grow to use the spare room.</summary>
    public bool ChildForceExpandWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>Controlled heights grow to use the spare room.</summary>
    public bool ChildForceExpandHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>1 for a vertical stack, 0 for a horizontal one.</summary>
    private protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private static float PadOf(Padding p, int axis) => axis == 0 ? p.Horizontal : p.Vertical;

    internal override float GetMin(int axis, float width) => Measure(axis, width, preferred: false);

    internal override float GetPreferred(int axis, float width) => Measure(axis, width, preferred: true);

    // Work space of the size queries, reused from call to call (never two of one group at once); a copy of the group
    // gets copies of its own. Longer than the children may be: only the first Count entries are used.
    private float[] widthBuffer = [];
    private float[] heightBuffer = [];
    private float[] sizeBuffer = [];
    private float[] minBuffer = [];
    private float[] flexBuffer = [];

    private static float[] Buffer(ref float[] buffer, int n)
    {
        if (buffer.Length < n)
        {
            buffer = new float[Math.Max(n, buffer.Length * 2)];
        }
        return buffer;
    }

    // The sizes asked of each child, kept beside the list: good while the child's measure version is the one they were
    // asked at, which is looked at once per query of the group, not once per size.
    private Sizes[] kidSizes = [];

    private struct Sizes
    {
        public RectTransform? Rect;
        public MeasuredSizes Kept;
    }

    private static readonly Func<ScreenObject, int, float, bool, float> AskSize =
        static (o, axis, width, preferred) => preferred ? LayoutUtility.Preferred(o, axis, width) : LayoutUtility.Min(o, axis, width);

    private static readonly Func<ScreenObject, int, float> AskFlexible = LayoutUtility.Flexible;

    private List<ScreenObject> SizedChildren()
    {
        var kids = LayoutChildren();
        if (kidSizes.Length < kids.Count)
        {
            Array.Resize(ref kidSizes, Math.Max(kids.Count, kidSizes.Length * 2));
        }
        for (var i = 0; i < kids.Count; i++)
        {
            ref var s = ref kidSizes[i];
            var r = kids[i].Rect;
            if (!ReferenceEquals(s.Rect, r))
            {
                s = new Sizes { Rect = r };
            }
            s.Kept.KeepFor(r.MeasureVersion);
        }
        return kids;
    }

    private float Preferred(int i, ScreenObject kid, int axis, float width) => kidSizes[i].Kept.Size(kid, axis, width, preferred: true, AskSize);

    private float Min(int i, ScreenObject kid, int axis, float width) => kidSizes[i].Kept.Size(kid, axis, width, preferred: false, AskSize);

    private float Flexible(int i, ScreenObject kid, int axis) => kidSizes[i].Kept.Flexible(kid, axis, AskFlexible);

    private float Measure(int axis, float width, bool preferred)
    {
        var kids = SizedChildren();
        var innerW = width - Padding.Horizontal;
        float[]? widths = null;
        if (axis == 1)
        {
            widths = Widths(kids, innerW);
        }
        var total = 0f;
        for (var i = 0; i < kids.Count; i++)
        {
            var w = widths?[i] ?? float.PositiveInfinity;
            var s = Size(i, kids[i], axis, w, preferred);
            total = axis == MainAxis ? total + s : Math.Max(total, s);
        }
        if (axis == MainAxis && kids.Count > 1)
        {
            total += Spacing * (kids.Count - 1);
        }
        return total + PadOf(Padding, axis);
    }

    private float Size(int i, ScreenObject kid, int axis, float width, bool preferred)
    {
        if (!Controls(axis))
        {
            var n = LayoutUtility.NaturalSize(kid.Rect);
            return axis == 0 ? n.X : n.Y;
        }
        return preferred ? Preferred(i, kid, axis, width) : Min(i, kid, axis, width);
    }

    private float[] Widths(List<ScreenObject> kids, float innerW)
    {
        if (MainAxis == 0)
        {
            return Distribute(kids, 0, innerW, null);
        }
        var widths = Buffer(ref widthBuffer, kids.Count);
        for (var i = 0; i < kids.Count; i++)
        {
            widths[i] = Cross(i, kids[i], 0, innerW, float.PositiveInfinity);
        }
        return widths;
    }

    private float Cross(int i, ScreenObject kid, int axis, float available, float width)
    {
        if (!Controls(axis))
        {
            var n = LayoutUtility.NaturalSize(kid.Rect);
            return axis == 0 ? n.X : n.Y;
        }
        var min = Min(i, kid, axis, width);
        if (Expands(axis) || Flexible(i, kid, axis) > 0)
        {
            return float.IsFinite(available) ? Math.Max(min, available) : Preferred(i, kid, axis, width);
        }
        var pref = Preferred(i, kid, axis, width);
        return float.IsFinite(available) ? Math.Max(min, Math.Min(pref, available)) : pref;
    }

    private float[] Distribute(List<ScreenObject> kids, int axis, float available, float[]? widths)
    {
        var n = kids.Count;
        var sizes = Buffer(ref sizeBuffer, n);
        var flex = Buffer(ref flexBuffer, n);
        float sumPref = 0, sumFlex = 0;
        for (var i = 0; i < n; i++)
        {
            var w = widths?[i] ?? float.PositiveInfinity;
            sizes[i] = Size(i, kids[i], axis, w, preferred: true);
            flex[i] = Controls(axis) ? Flexible(i, kids[i], axis) : 0;
            if (Controls(axis) && Expands(axis))
            {
                flex[i] = Math.Max(flex[i], 1);
            }
            sumPref += sizes[i];
            sumFlex += flex[i];
        }
        var room = available - (n > 1 ? Spacing * (n - 1) : 0);
        if (!float.IsFinite(room))
        {
            return sizes;
        }
        // A rectangle sized to the children's preferred sums (by a fitter) differs from them only by rounding: the
        // children get their preferred sizes, and their smallest sizes need not be asked.
        if (room >= sumPref - Math.Max(0.001f, sumPref * 1e-6f))
        {
            if (sumFlex > 0)
            {
                var extra = room - sumPref;
                for (var i = 0; i < n; i++)
                {
                    sizes[i] += extra * flex[i] / sumFlex;
                }
            }
        }
        else if (Mins(kids, axis, widths, sizes) is var (mins, sumMin) && sumPref > sumMin)
        {
            var t = Math.Clamp((room - sumMin) / (sumPref - sumMin), 0, 1);
            for (var i = 0; i < n; i++)
            {
                sizes[i] = mins[i] + (sizes[i] - mins[i]) * t;
            }
        }
        return sizes;
    }

    // The children's smallest sizes on the axis (never above their preferred ones), and their sum.
    private (float[] Mins, float Sum) Mins(List<ScreenObject> kids, int axis, float[]? widths, float[] sizes)
    {
        var mins = Buffer(ref minBuffer, kids.Count);
        var sum = 0f;
        for (var i = 0; i < kids.Count; i++)
        {
            var w = widths?[i] ?? float.PositiveInfinity;
            mins[i] = Controls(axis) ? Math.Min(sizes[i], Size(i, kids[i], axis, w, preferred: false)) : sizes[i];
            sum += mins[i];
        }
        return (mins, sum);
    }

    internal override void Arrange(RectF rect)
    {
        var kids = SizedChildren();
        if (kids.Count == 0)
        {
            return;
        }
        var inner = Padding.Inset(rect);
        float[] widths, heights;
        if (MainAxis == 1)
        {
            widths = Widths(kids, inner.Width);
            heights = Distribute(kids, 1, inner.Height, widths);
        }
        else
        {
            widths = Distribute(kids, 0, inner.Width, null);
            heights = Buffer(ref heightBuffer, kids.Count);
            for (var i = 0; i < kids.Count; i++)
            {
                heights[i] = Cross(i, kids[i], 1, inner.Height, widths[i]);
            }
        }
        var main = MainAxis == 1 ? heights : widths;
        var total = Spacing * (kids.Count - 1);
        for (var i = 0; i < kids.Count; i++)
        {
            total += main[i];
        }
        var innerMain = MainAxis == 1 ? inner.Height : inner.Width;
        var lead = Math.Max(0, innerMain - total) * (MainAxis == 1 ? ChildAlignment.Y() : ChildAlignment.X());
        var cursor = (MainAxis == 1 ? inner.Y : inner.X) + lead;
        for (var i = 0; i < kids.Count; i++)
        {
            float x, y;
            if (MainAxis == 1)
            {
                y = cursor;
                x = inner.X + (inner.Width - widths[i]) * ChildAlignment.X();
                cursor += heights[i] + Spacing;
            }
            else
            {
                x = cursor;
                y = inner.Y + (inner.Height - heights[i]) * ChildAlignment.Y();
                cursor += widths[i] + Spacing;
            }
            Place(kids[i], rect, x, y, widths[i], heights[i]);
        }
    }
}
