using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// Lays out a screen or panel built at fixed places for one width. As wide as that, or wider, its children stay where
/// they were built. Narrower, their places are mapped across into the room there is (the margins kept, small controls
/// kept at their size), a text or reflowing panel grows down to what it needs at its new width, and what lay below a
/// grown child moves down by as much, so that nothing runs past the side or into anything else. What is anchored to the
/// bottom stays at the bottom, and what stretches down (a scrolled list) fills what is left.
/// </summary>
public sealed class Reflow : LayoutGroup
{
    // A child at most this wide keeps its size (a round control, an icon) and is only moved.
    private const float SmallWidth = 96;

    // The space kept between children that a narrower row moves apart or onto more lines.
    private const float RowGap = 8;

    // A text in a row narrower than this goes onto a line of its own beneath the row.
    private const float MinTextWidth = 72;

    private Dictionary<ScreenObject, Fields> designed = [];
    private Dictionary<ScreenObject, Fields> written = [];
    private Canvas? registeredIn;

    /// <summary>The width the children's places were built for.</summary>
    public float DesignedWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = 450;

    /// <summary>The height the children's places were built for.</summary>
    public float DesignedHeight
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = 900;

    /// <summary>The side margin kept as it is when the room narrows.</summary>
    public float Margin
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = 16;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        // The outermost reflowing screens tell their canvas how tall they need it to be.
        if (Owner.Parent?.GetComponentInParent<Reflow>() == null && Owner.GetComponentInParent<Canvas>() is { } canvas)
        {
            registeredIn = canvas;
            canvas.Reflowing.Add(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => registeredIn?.Reflowing.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCopied(Component original, CopyMap map)
    {
        base.OnCopied(original, map);
        designed = [];
        written = [];
        registeredIn = null;
    }

    /// <summary>True when a rectangle of this width lays the children out anew rather than where they were built.</summary>
    public bool Narrows(float width) => width < DesignedWidth - 0.5f;

    /// <inheritdoc />
    internal override float GetMin(int axis, float width) => GetPreferred(axis, width);

    /// <inheritdoc />
    internal override float GetPreferred(int axis, float width)
    {
        if (axis == 0 || !float.IsFinite(width) || !Narrows(width))
        {
            return axis == 0 ? DesignedWidth : DesignedHeight;
        }
        return Plan(width, DesignedHeight, null);
    }

    /// <inheritdoc />
    internal override void Arrange(RectF rect)
    {
        var kids = Kids();
        if (!Narrows(rect.Width))
        {
            for (var i = 0; i < kids.Count; i++)
            {
                if (written.Remove(kids[i]))
                {
                    designed[kids[i]].WriteTo(kids[i].Rect);
                }
            }
            return;
        }
        var places = new RectF[kids.Count];
        Plan(rect.Width, rect.Height, places);
        for (var i = 0; i < kids.Count; i++)
        {
            var rt = kids[i].Rect;
            var r = places[i];
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(r.Width, r.Height);
            rt.AnchoredPosition = new Vector2(r.X + rt.Pivot.X * r.Width, r.Y + rt.Pivot.Y * r.Height);
            written[kids[i]] = Fields.Of(rt);
        }
    }

    // The children placed here, their designs brought up to date: not those that size themselves (a fitter), which stay
    // where their own fields put them.
    private List<ScreenObject> Kids()
    {
        var kids = new List<ScreenObject>();
        foreach (var kid in LayoutChildren())
        {
            if (!kid.SizedByParent && kid.GetComponent<ContentSizeFitter>() == null)
            {
                Capture(kid);
                kids.Add(kid);
            }
        }
        return kids;
    }

    // The child's fields as built; fields that code set since this group last wrote them are the child's new design.
    private void Capture(ScreenObject kid)
    {
        var now = Fields.Of(kid.Rect);
        if (!written.TryGetValue(kid, out var mine) || mine != now)
        {
            designed[kid] = now;
            written.Remove(kid);
        }
    }

    // Works out every child's place at a width (relative to the group's corner) and returns the height the children
    // need; places is null when only the height is wanted.
    private float Plan(float width, float height, RectF[]? places)
    {
        var kids = Kids();
        var dw = DesignedWidth;
        var dh = DesignedHeight;
        var m = Math.Min(Margin, dw / 4);
        var stretch = (width - 2 * m) / Math.Max(1, dw - 2 * m);
        float Across(float x) => x < m ? x : x > dw - m ? width - (dw - x) : m + (x - m) * stretch;

        var built = new RectF[kids.Count];
        var flowing = new List<int>();
        for (var i = 0; i < kids.Count; i++)
        {
            var f = designed[kids[i]];
            built[i] = f.Resolve(new RectF(0, 0, dw, dh));
            if (f.AnchorMin.Y == 0 && f.AnchorMax.Y == 0)
            {
                flowing.Add(i);
            }
        }
        // Children hanging from the top flow down in the order they were built from the top.
        flowing.Sort((a, b) => built[a].Y.CompareTo(built[b].Y));
        var across = new (float X, float Width)[kids.Count];
        foreach (var i in flowing)
        {
            across[i] = Horizontal(built[i], Across, kids[i], m, width, dw);
        }
        var drop = FitRows(flowing, built, across, kids, m, width);
        var placed = new RectF[kids.Count];
        var growth = 0f;
        var lowest = 0f;
        var builtLowest = 0f;
        for (var n = 0; n < flowing.Count; n++)
        {
            var i = flowing[n];
            var b = built[i];
            var (x, w) = across[i];
            var h = w < b.Width - 0.5f && Grows(kids[i]) ? Math.Max(b.Height, LayoutUtility.Preferred(kids[i], 1, w)) : b.Height;
            var y = b.Y + ShiftAt(b.Y, b.Bottom, flowing, n, built, placed) + drop[i];
            placed[i] = new RectF(x, y, w, h);
            growth = Math.Max(growth, y + h - b.Bottom);
            lowest = Math.Max(lowest, y + h);
            builtLowest = Math.Max(builtLowest, b.Bottom);
        }
        var bottomPart = 0f;
        for (var i = 0; i < kids.Count; i++)
        {
            var f = designed[kids[i]];
            if (f.AnchorMin.Y == 0 && f.AnchorMax.Y == 0)
            {
                continue;
            }
            if (f.AnchorMin.Y == f.AnchorMax.Y)
            {
                bottomPart = Math.Max(bottomPart, dh - built[i].Y);
            }
            if (places != null)
            {
                // What hangs from the bottom or stretches down is laid out in the height left over the growth.
                var e = f.Resolve(new RectF(0, 0, dw, Math.Max(0, height - growth)));
                var (x, w) = Horizontal(e, Across, kids[i], m, width, dw);
                var top = f.AnchorMin.Y == f.AnchorMax.Y ? e.Y + growth * f.AnchorMin.Y : e.Y + ShiftAt(e.Y, e.Bottom, flowing, flowing.Count, built, placed);
                var bottom = e.Bottom + growth * f.AnchorMax.Y;
                placed[i] = new RectF(x, top, w, Math.Max(0, bottom - top));
            }
        }
        if (places != null)
        {
            Array.Copy(placed, places, places.Length);
        }
        return lowest + Math.Clamp(dh - builtLowest, 0, m) + bottomPart;
    }

    // Children built side by side in a row that the room no longer holds: the controls (and short captions) are moved
    // apart within the
    // margins, onto more lines where even that is too little, and a text takes the room left between them, or a line
    // of its own under them where that room is too narrow to read. Returns how far each child goes below its row.
    private static float[] FitRows(List<int> flowing, RectF[] built, (float X, float Width)[] across, List<ScreenObject> kids, float m, float width)
    {
        var drop = new float[kids.Count];
        var done = new bool[kids.Count];
        foreach (var seed in flowing)
        {
            if (done[seed])
            {
                continue;
            }
            var row = flowing.Where(j => !done[j] && (j == seed || SideBySide(built[seed], built[j]))).OrderBy(j => built[j].X).ToList();
            foreach (var j in row)
            {
                done[j] = true;
            }
            if (!Collides(row, across))
            {
                continue;
            }
            var solid = row.Where(j => kids[j].GetComponent<Text>() == null || built[j].Width <= SmallWidth).ToList();
            var line = solid.Count == 0 ? 0 : solid.Max(j => built[j].Height) + RowGap;
            // Where the first may start: a small control near the side is centred where it was, past the margin.
            var start = solid.Count == 0 ? m : Math.Min(m, across[solid[0]].X);
            for (var k = 1; k < solid.Count; k++)
            {
                across[solid[k]].X = Math.Max(across[solid[k]].X, across[solid[k - 1]].X + across[solid[k - 1]].Width + RowGap);
            }
            for (var k = solid.Count - 1; k >= 0; k--)
            {
                var limit = k == solid.Count - 1 ? width - m : across[solid[k + 1]].X - RowGap;
                across[solid[k]].X = Math.Min(across[solid[k]].X, limit - across[solid[k]].Width);
            }
            var lines = 1;
            if (solid.Count > 0 && across[solid[0]].X < start - 0.5f)
            {
                // Too many for one line: they fill lines from the left margin down.
                var x = m;
                lines = 0;
                foreach (var j in solid)
                {
                    if (lines == 0 || (x + across[j].Width > width - m && x > m))
                    {
                        lines++;
                        x = m;
                    }
                    across[j].X = x;
                    drop[j] = (lines - 1) * line;
                    x += across[j].Width + RowGap;
                }
            }
            foreach (var t in row.Except(solid))
            {
                var (tx, tw) = across[t];
                var centre = tx + tw / 2;
                var left = m;
                var right = width - m;
                foreach (var j in solid.Where(j => drop[j] == 0))
                {
                    if (across[j].X + across[j].Width / 2 < centre)
                    {
                        left = Math.Max(left, across[j].X + across[j].Width + RowGap);
                    }
                    else
                    {
                        right = Math.Min(right, across[j].X - RowGap);
                    }
                }
                if (right - left >= MinTextWidth)
                {
                    across[t] = (left, right - left);
                }
                else
                {
                    across[t] = (m, width - 2 * m);
                    drop[t] = lines * line;
                }
            }
        }
        return drop;
    }

    // Two children built in one row: each one's middle lies within the other's height, and neither lies on the other.
    private static bool SideBySide(RectF a, RectF b)
    {
        var (ca, cb) = (a.Y + a.Height / 2, b.Y + b.Height / 2);
        return ca >= b.Y && ca <= b.Bottom && cb >= a.Y && cb <= a.Bottom && !Holds(a, b) && !Holds(b, a);
    }

    private static bool Holds(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    // True when, in the row's order across, a child starts before the one to its left ends.
    private static bool Collides(List<int> row, (float X, float Width)[] across)
    {
        for (var k = 1; k < row.Count; k++)
        {
            if (across[row[k]].X < across[row[k - 1]].X + across[row[k - 1]].Width - 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    // How far a child built at a height moves down: by as much as what lay above it grew, or as the top of what it lay
    // over moved. Only the first count children of the flow are looked at.
    private static float ShiftAt(float top, float bottom, List<int> flowing, int count, RectF[] built, RectF[] placed)
    {
        var shift = 0f;
        for (var k = 0; k < count; k++)
        {
            var j = flowing[k];
            var b = built[j];
            if (b.Y > top)
            {
                break;
            }
            // What ends above it, or starts above it and ends before it does, lies above it (and no longer into it); what reaches
            // past it lies behind it.
            var above = b.Bottom <= top + 0.5f || (b.Y < top && b.Bottom < bottom);
            shift = Math.Max(shift, above ? placed[j].Bottom + Math.Max(0, top - b.Bottom) - top : placed[j].Y - b.Y);
        }
        return shift;
    }

    // Where a child lies across: its edges mapped into the room, or a small one moved with its middle at its size. A
    // text keeps off the margins, which a text box as wide as the screen had room for on either side of its words.
    private static (float X, float Width) Horizontal(RectF b, Func<float, float> across, ScreenObject kid, float margin, float width, float designedWidth)
    {
        if (b.Width <= SmallWidth)
        {
            // It keeps off the sides as far as it was built off them, up to the margin.
            var x = across(b.X + b.Width / 2) - b.Width / 2;
            var low = Math.Min(b.X, margin);
            var high = width - Math.Min(designedWidth - b.Right, margin) - b.Width;
            return (Math.Max(low, Math.Min(x, high)), b.Width);
        }
        var left = across(b.X);
        var right = across(b.Right);
        if (kid.GetComponent<Text>() != null)
        {
            left = Math.Max(left, margin);
            right = Math.Min(right, width - margin);
        }
        return (left, Math.Max(0, right - left));
    }

    // A wrapping text, or what arranges its own children, grows down when it narrows.
    private static bool Grows(ScreenObject o) => o.GetComponent<Text>() is { Wrap: true } || o.GetComponent<LayoutGroup>() != null;

    private readonly record struct Fields(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
    {
        public static Fields Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

        public RectF Resolve(RectF parent) => RectTransform.Resolve(AnchorMin, AnchorMax, Pivot, Position, SizeDelta, parent);

        public void WriteTo(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = Position;
            rt.SizeDelta = SizeDelta;
        }
    }
}
