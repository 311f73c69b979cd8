using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// Lays out a screen or panel built at fixed places for one width. As wide as that, or wider, its children stay where
/// they were built. Narrower, their places are mapped across into the room there is (the margins kept, small controls
/// kept at their size), a text or reflowing panel grows down to what it needs at its new width (a text built on one
/// line wraps where that line no longer fits), and what lay below a grown child moves down by as much, so that nothing
/// runs past the side or into anything else. What is anchored to the bottom stays at the bottom, and what stretches
/// down (a scrolled list) fills what is left.
/// </summary>
public sealed class Reflow : LayoutGroup
{
    // A child at most this wide keeps its size (a round control, an icon) and is only moved.
    private const float SmallWidth = 96;

    // The space kept between children that a narrower row moves apart or onto more lines.
    private const float RowGap = 8;

    // The room a control's label is given on either side together.
    private const float LabelRoom = 24;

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
                if (OneLine(kids[i]) is { } line)
                {
                    line.WrapsWhenNarrowed = false;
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
            if (OneLine(kids[i]) is { } line)
            {
                line.WrapsWhenNarrowed = Cut(line, r.Width);
            }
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
        var under = Attachments(flowing, built);
        var drop = FitRows(flowing, built, across, kids, under, m, width);
        foreach (var i in flowing)
        {
            if (under[i] is var j and >= 0)
            {
                var low = Math.Min(built[i].X, m);
                var high = width - Math.Min(dw - built[i].Right, m) - built[i].Width;
                across[i].X = Math.Max(low, Math.Min(across[j].X + across[j].Width / 2 - built[i].Width / 2, high));
                drop[i] = drop[j];
            }
        }
        MakeRoomBeside(flowing, built, across, kids, under);
        var placed = new RectF[kids.Count];
        var growth = 0f;
        var lowest = 0f;
        var builtLowest = 0f;
        for (var n = 0; n < flowing.Count; n++)
        {
            var i = flowing[n];
            var b = built[i];
            var (x, w) = across[i];
            var h = OneLine(kids[i]) is { } line && Cut(line, w) ? Math.Max(b.Height, line.WrappedHeightAt(w))
                : w >= b.Width - 0.5f ? b.Height
                : KeepsShape(kids[i]) ? b.Height * w / b.Width
                : Grows(kids[i]) ? Math.Max(b.Height, LayoutUtility.Preferred(kids[i], 1, w)) : b.Height;
            var y = under[i] is var a and >= 0 ? placed[a].Bottom + b.Y - built[a].Bottom : b.Y + ShiftAt(b.Y, b.Bottom, flowing, n, built, placed, drop) + drop[i];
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
                var top = f.AnchorMin.Y == f.AnchorMax.Y ? e.Y + growth * f.AnchorMin.Y : e.Y + ShiftAt(e.Y, e.Bottom, flowing, flowing.Count, built, placed, drop);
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
    private static float[] FitRows(List<int> flowing, RectF[] built, (float X, float Width)[] across, List<ScreenObject> kids, int[] under, float m, float width)
    {
        var drop = new float[kids.Count];
        var done = new bool[kids.Count];
        foreach (var seed in flowing)
        {
            if (done[seed] || under[seed] >= 0)
            {
                continue;
            }
            var row = flowing.Where(j => !done[j] && under[j] < 0 && (j == seed || SideBySide(built[seed], built[j]))).OrderBy(j => built[j].X).ToList();
            foreach (var j in row)
            {
                done[j] = true;
            }
            if (!Collides(row, across))
            {
                continue;
            }
            var solid = row.Where(j => kids[j].GetComponent<Text>() == null || built[j].Width <= SmallWidth).ToList();
            // A line of the row is as tall as its tallest control with what hangs under it.
            var line = solid.Count == 0 ? 0 : solid.Max(j => flowing.Where(i => under[i] == j).Select(i => built[i].Bottom).Append(built[j].Bottom).Max() - built[j].Y) + RowGap;
            // What hangs under a control and is wider than it (its key) widens the room the control takes in the row.
            var pad = new Dictionary<int, float>();
            foreach (var j in solid)
            {
                pad[j] = Math.Max(0, flowing.Where(i => under[i] == j).Select(i => built[i].Width).Append(0).Max() - across[j].Width) / 2;
            }
            // Where the first may start: a small control near the side is centred where it was, past the margin.
            var start = solid.Count == 0 ? m : Math.Min(m, across[solid[0]].X - pad[solid[0]]);
            for (var k = 1; k < solid.Count; k++)
            {
                var (p, j) = (solid[k - 1], solid[k]);
                across[j].X = Math.Max(across[j].X, across[p].X + across[p].Width + pad[p] + RowGap + pad[j]);
            }
            for (var k = solid.Count - 1; k >= 0; k--)
            {
                var j = solid[k];
                var limit = k == solid.Count - 1 ? width - m : across[solid[k + 1]].X - pad[solid[k + 1]] - RowGap;
                across[j].X = Math.Min(across[j].X, limit - across[j].Width - pad[j]);
            }
            var lines = 1;
            if (solid.Count > 0 && across[solid[0]].X - pad[solid[0]] < start - 0.5f)
            {
                // Too many for one line: they fill lines from the left margin down.
                var x = m;
                lines = 0;
                foreach (var j in solid)
                {
                    var room = across[j].Width + 2 * pad[j];
                    if (lines == 0 || (x + room > width - m && x > m))
                    {
                        lines++;
                        x = m;
                    }
                    across[j].X = x + pad[j];
                    drop[j] = (lines - 1) * line;
                    x += room + RowGap;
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
                // A text built on one line stays beside the controls only where that line fits between them.
                if (right - left >= MinTextWidth && !(OneLine(kids[t]) is { } one && Cut(one, right - left)))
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

    // For each child, the one it was built just under and centred on when it is small (a control's key), which it
    // stays under wherever that goes; -1 for the others.
    private static int[] Attachments(List<int> flowing, RectF[] built)
    {
        var under = new int[built.Length];
        Array.Fill(under, -1);
        foreach (var i in flowing)
        {
            var b = built[i];
            if (b.Width > SmallWidth)
            {
                continue;
            }
            foreach (var j in flowing)
            {
                var o = built[j];
                if (j != i && o.Y < b.Y && Math.Abs(o.X + o.Width / 2 - (b.X + b.Width / 2)) < 0.5f && o.Bottom >= b.Y - 8 && o.Bottom <= b.Y + 4)
                {
                    under[i] = j;
                    break;
                }
            }
        }
        return under;
    }

    // A text beside a child that stays under its control (a key beside a caption) narrows to keep clear of it.
    private static void MakeRoomBeside(List<int> flowing, RectF[] built, (float X, float Width)[] across, List<ScreenObject> kids, int[] under)
    {
        foreach (var t in flowing)
        {
            if (kids[t].GetComponent<Text>() == null || built[t].Width <= SmallWidth)
            {
                continue;
            }
            foreach (var i in flowing.Where(i => under[i] >= 0 && SideBySide(built[t], built[i])))
            {
                var (tx, tw) = across[t];
                var (ix, iw) = across[i];
                if (ix >= tx + tw || ix + iw <= tx)
                {
                    continue;
                }
                across[t] = ix + iw / 2 > tx + tw / 2 ? (tx, Math.Max(0, ix - RowGap - tx)) : (ix + iw + RowGap, Math.Max(0, tx + tw - ix - iw - RowGap));
            }
        }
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
    private static float ShiftAt(float top, float bottom, List<int> flowing, int count, RectF[] built, RectF[] placed, float[] drop)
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
            shift = Math.Max(shift, above ? placed[j].Bottom + Math.Max(0, top - b.Bottom) - top : placed[j].Y - drop[j] - b.Y);
        }
        return shift;
    }

    // Where a child lies across: its edges mapped into the room, or a small one or a photo frame moved with its middle. A
    // text keeps off the margins, which a text box as wide as the screen had room for on either side of its words.
    private static (float X, float Width) Horizontal(RectF b, Func<float, float> across, ScreenObject kid, float margin, float width, float designedWidth)
    {
        if (b.Width <= SmallWidth || KeepsShape(kid))
        {
            // It keeps its size as far as the room has it, and off the sides as far as it was built off them, up to
            // the margin.
            var w = Math.Min(b.Width, width - 2 * margin);
            var x = across(b.X + b.Width / 2) - w / 2;
            var low = Math.Min(b.X, margin);
            var high = width - Math.Min(designedWidth - b.Right, margin) - w;
            return (Math.Max(low, Math.Min(x, high)), w);
        }
        var left = across(b.X);
        var right = across(b.Right);
        if (kid.GetComponent<Text>() != null)
        {
            left = Math.Max(left, margin);
            right = Math.Min(right, width - margin);
        }
        // A control keeps the room its label needs on one line, as far as the screen has it.
        if (kid.GetComponent<Selectable>() != null && kid.GetComponentInChildren<Text>() is { } label && label.Owner != kid)
        {
            var need = Math.Min(Math.Min(b.Width, label.PreferredWidth + LabelRoom), width - 2 * margin);
            if (right - left < need)
            {
                var middle = (left + right) / 2;
                left = Math.Clamp(middle - need / 2, margin, width - margin - need);
                right = left + need;
            }
        }
        return (left, Math.Max(0, right - left));
    }

    // A text built on one line, which wraps only where the room narrowed and it no longer fits.
    private static Text? OneLine(ScreenObject o) => o.GetComponent<Text>() is { Wrap: false, KeepsOneLine: false } t ? t : null;

    // True when a one-line text is wider than a width.
    private static bool Cut(Text line, float width) => line.PreferredWidth > width + 0.01f;

    // A clipped frame (a round photo) keeps its shape; a picture that keeps its proportions draws them in any box.
    private static bool KeepsShape(ScreenObject o) => o.GetComponent<RectMask>() != null;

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
