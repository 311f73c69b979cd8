using System.Numerics;

namespace Dating.Platform;

/// <summary>
/// What the layout knows of this rectangle between passes: whether its own fitters, group and place must be worked out
/// again, whether something below it must, and a version that moves whenever its measured sizes may have changed.
/// </summary>
public sealed partial class RectTransform
{
    // Moves whenever a subtree is moved as a whole or an object changes parent: the shifts kept above any rectangle
    // may then have changed.
    private static long shiftEpoch;

    private Placed computed;
    private Placed visitedIn;

    // Added to the rectangles of everything below, not to this one's: a subtree is moved as a whole by moving its root
    // and this, however many objects lie below.
    private Shift shiftBelow;

    // The sum of the shifts kept by the objects above, as of the epoch it was worked out in.
    private Shift shiftAbove;
    private long shiftAboveEpoch = -1;

    /// <summary>Moves the rectangle and, with it, every rectangle below, in one step.</summary>
    internal void MoveWithSubtree(float dx, float dy)
    {
        // Its own parent stays where it was; the parents of those below move with it.
        var d = new Shift(dx, dy);
        computed = computed.By(d);
        shiftBelow = shiftBelow.Plus(d);
        Interlocked.Increment(ref shiftEpoch);
    }

    /// <summary>An object left its parent: the shifts above it, and above everything below it, have changed.</summary>
    internal static void NoteParentChanged() => Interlocked.Increment(ref shiftEpoch);

    /// <summary>What <see cref="KeepPlace"/> needs from before a change of the object's parent.</summary>
    internal (double X, double Y) PlaceBeforeReparent()
    {
        var s = ShiftAbove();
        return (s.X, s.Y);
    }

    /// <summary>
    /// After a change of the object's parent, keeps its rectangles, and every rectangle below, where they were: the
    /// shifts of the new objects above are made up for by the object's own.
    /// </summary>
    internal void KeepPlace((double X, double Y) before)
    {
        Interlocked.Increment(ref shiftEpoch);
        var after = ShiftAbove();
        var d = new Shift(before.X - after.X, before.Y - after.Y);
        if (d == default)
        {
            return;
        }
        computed = computed.By(d);
        visitedIn = visitedIn.By(d);
        shiftBelow = shiftBelow.Plus(d);
    }

    private Shift ShiftAbove()
    {
        var epoch = Interlocked.Read(ref shiftEpoch);
        if (shiftAboveEpoch != epoch)
        {
            var p = Owner?.Parent?.Rect;
            shiftAbove = p == null ? default : p.ShiftAbove().Plus(p.shiftBelow);
            shiftAboveEpoch = epoch;
        }
        return shiftAbove;
    }

    // Offsets are summed in doubles, so that a rectangle read back is, to the bit, the one written, and one moved is
    // the float sum of where it was and the move, as if each rectangle had been moved on its own.
    private readonly record struct Shift(double X, double Y)
    {
        public Shift Plus(Shift o) => new(X + o.X, Y + o.Y);
    }

    // A rectangle less the shifts above it when it was written.
    private readonly record struct Placed(double X, double Y, float Width, float Height)
    {
        public static Placed From(RectF r, Shift s) => new(r.X - s.X, r.Y - s.Y, r.Width, r.Height);

        public RectF Add(Shift s) => new((float)(X + s.X), (float)(Y + s.Y), Width, Height);

        public Placed By(Shift d) => new(X + d.X, Y + d.Y, Width, Height);
    }

    // Set while a layout pass writes the fields it works out: those writes change no measured size and are followed
    // by the rectangle's placing in the same pass.
    [ThreadStatic]
    private static int driving;

    /// <summary>Its own fitters, its layout group and its place must be worked out again.</summary>
    internal bool NeedsLayout { get; set; } = true;

    /// <summary>Something below it must be laid out again (or moved), though its own layout holds.</summary>
    internal bool NeedsVisit { get; set; }

    /// <summary>The parent's size at the last layout of this rectangle; null before the first.</summary>
    internal Vector2? LaidOutIn { get; set; }

    /// <summary>Moves at every change of the anchors, pivot, position or size, whoever made it.</summary>
    internal int FieldsVersion { get; private set; }

    /// <summary>The parent rectangle of the last pass that placed this rectangle (moved with it since).</summary>
    internal RectF VisitedIn
    {
        get => visitedIn.Add(ShiftAbove());
        set => visitedIn = Placed.From(value, ShiftAbove());
    }

    /// <summary>The <see cref="FieldsVersion"/> at the last pass that placed this rectangle; -1 before the first.</summary>
    internal int VisitedFields { get; set; } = -1;

    /// <summary>Moves whenever the sizes a layout group asks of this rectangle's object may have changed.</summary>
    internal int MeasureVersion { get; private set; }

    /// <summary>From here until <see cref="EndDrive"/>, rectangle writes on this thread are the layout's own.</summary>
    internal static void BeginDrive() => driving++;

    /// <summary>Ends what <see cref="BeginDrive"/> began.</summary>
    internal static void EndDrive() => driving--;

    /// <summary>Its measured sizes may have changed, and it must be laid out again.</summary>
    internal void InvalidateMeasure()
    {
        MeasureVersion++;
        NeedsLayout = true;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        FieldsVersion++;
        // What a pass writes it places next: the size it resolves to tells whether its own layout must run again.
        if (driving == 0)
        {
            Owner?.NoteLayoutChange();
        }
    }
}
