using System.Numerics;

namespace Dating.Platform;

/// <summary>
/// What the layout knows of this rectangle between passes: whether its own fitters, group and place must be worked out
/// again, whether something below it must, and a version that moves whenever its measured sizes may have changed.
/// </summary>
public sealed partial class RectTransform
{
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

    /// <summary>The parent rectangle of the last pass that placed this rectangle.</summary>
    internal RectF VisitedIn { get; set; }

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
