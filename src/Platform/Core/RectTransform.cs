using System.Numerics;

namespace Dating.Platform;

/// <summary>
/// The layout rectangle of a screen object, relative to its parent's rectangle. Coordinates run from the top-left
/// corner, x to the right and y downwards; anchors and pivot are fractions of the parent (0,0 top-left, 1,1
/// bottom-right). The rectangle's size is the anchors' span plus <see cref="SizeDelta"/>; its pivot sits at the
/// anchors' reference point plus <see cref="AnchoredPosition"/>.
/// </summary>
public sealed partial class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Lower anchor corner (top-left), as a fraction of the parent.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Upper anchor corner (bottom-right), as a fraction of the parent.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that the anchored position places, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The rectangle in canvas units that the last layout pass gave this object.</summary>
    public RectF ComputedRect
    {
        get => computed.Add(ShiftAbove());
        set => computed = Placed.From(value, ShiftAbove());
    }

    /// <summary>What the layout keeps of this rectangle between passes (its size before a layout group drove it).</summary>
    internal object? LayoutState;

    /// <summary>The rectangle this transform takes inside a parent rectangle.</summary>
    public RectF Resolve(RectF parent) => Resolve(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, parent);

    /// <summary>The rectangle that the given fields take inside a parent rectangle.</summary>
    internal static RectF Resolve(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, RectF parent)
    {
        var minX = parent.X + anchorMin.X * parent.Width;
        var maxX = parent.X + anchorMax.X * parent.Width;
        var minY = parent.Y + anchorMin.Y * parent.Height;
        var maxY = parent.Y + anchorMax.Y * parent.Height;
        var w = maxX - minX + sizeDelta.X;
        var h = maxY - minY + sizeDelta.Y;
        var px = minX + (maxX - minX) * pivot.X + position.X;
        var py = minY + (maxY - minY) * pivot.Y + position.Y;
        return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>Fixed size, anchored at one point of the parent.</summary>
    public RectTransform Place(float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(anchorX, anchorY);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>The current size when both anchors coincide; otherwise the last computed size.</summary>
    public Vector2 Size => AnchorMin == AnchorMax ? SizeDelta : new Vector2(ComputedRect.Width, ComputedRect.Height);

    internal void CopyFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
        shiftBelow = default;
        ComputedRect = other.ComputedRect;
    }
}
