using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// A viewport (its own rectangle) that clips its content and scrolls it with the wheel and by dragging. The content
/// is a child whose rectangle rests at its laid-out place; scrolling moves it by <see cref="Offset"/>.
/// </summary>
public sealed class ScrollView : Component
{
    private RectTransform? content;
    private Vector2 offset;
    private Vector2 maxOffset;
    private float? pendingVertical;
    private float? pendingHorizontal;

    /// <summary>The scrolled child.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            NotePlaces();
        }
    }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = true;

    /// <summary>Scrolls left and right.</summary>
    public bool Horizontal
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>How far the content is scrolled from its start, in canvas units (clamped at layout).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            pendingVertical = null;
            pendingHorizontal = null;
            SetOffset(value);
        }
    }

    /// <summary>The largest offset the content's size allows, from the last layout.</summary>
    public Vector2 MaxOffset => maxOffset;

    /// <summary>Vertical position: 0 at the start (top), 1 at the end (bottom).</summary>
    public float NormalizedPosition
    {
        get => pendingVertical ?? (maxOffset.Y > 0 ? offset.Y / maxOffset.Y : 0);
        set
        {
            pendingVertical = Math.Clamp(value, 0, 1);
            NotePlaces();
        }
    }

    /// <summary>Horizontal position: 0 at the start (left), 1 at the end (right).</summary>
    public float HorizontalNormalizedPosition
    {
        get => pendingHorizontal ?? (maxOffset.X > 0 ? offset.X / maxOffset.X : 0);
        set
        {
            pendingHorizontal = Math.Clamp(value, 0, 1);
            NotePlaces();
        }
    }

    /// <summary>Heard with the new offset whenever scrolling moves the content.</summary>
    public Callback<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Adds the child to scroll and makes it the <see cref="Content"/>: pinned to the start corner and spanning the
    /// viewport across (the width, or the height for a horizontal-only view), with no length of its own until
    /// something sizes it along the scrolling axis, such as a <see cref="ContentSizeFitter"/>.
    /// </summary>
    public ScreenObject AddContent(string name)
    {
        var child = Owner.AddChild(name);
        child.Rect.AnchorMin = Vector2.Zero;
        child.Rect.AnchorMax = Vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        child.Rect.Pivot = Vector2.Zero;
        child.Rect.SizeDelta = Vector2.Zero;
        Content = child.Rect;
        return child;
    }

    /// <summary>Scrolls to the end (the bottom, or the right for a horizontal-only view) at the next layout.</summary>
    public void ScrollToEnd()
    {
        if (Vertical)
        {
            NormalizedPosition = 1;
        }
        else
        {
            HorizontalNormalizedPosition = 1;
        }
    }

    /// <summary>Scrolls to the start at the next layout.</summary>
    public void ScrollToStart()
    {
        NormalizedPosition = 0;
        HorizontalNormalizedPosition = 0;
    }

    /// <summary>Moves the content by a distance in canvas units (positive: towards its end).</summary>
    public void ScrollBy(Vector2 delta)
    {
        SetOffset(TakePendingOffset() + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
    }

    // The offset with any normalized position set since the last layout turned into canvas units, and cleared.
    private Vector2 TakePendingOffset()
    {
        var o = offset;
        if (pendingVertical is { } v)
        {
            o.Y = v * maxOffset.Y;
            pendingVertical = null;
        }
        if (pendingHorizontal is { } h)
        {
            o.X = h * maxOffset.X;
            pendingHorizontal = null;
        }
        return o;
    }

    private void SetOffset(Vector2 value)
    {
        value = Vector2.Clamp(value, Vector2.Zero, Vector2.Max(maxOffset, Vector2.Zero));
        if (value != offset)
        {
            offset = value;
            NotePlaces();
            OnValueChanged.Invoke(offset);
        }
    }

    // The content's place follows from the offset: only the view's children are placed again, nothing is measured.
    private void NotePlaces() => Owner?.InvalidateChildPlaces();

    /// <summary>Where the content's laid-out rectangle is drawn inside the viewport, given the scroll.</summary>
    internal RectF Scroll(RectF contentRect, RectF view)
    {
        maxOffset = new Vector2(
            Horizontal ? Math.Max(0, contentRect.Width - view.Width) : 0,
            Vertical ? Math.Max(0, contentRect.Height - view.Height) : 0);
        var o = Vector2.Clamp(TakePendingOffset(), Vector2.Zero, maxOffset);
        if (o != offset)
        {
            offset = o;
            OnValueChanged.Invoke(offset);
        }
        return new RectF(contentRect.X - offset.X, contentRect.Y - offset.Y, contentRect.Width, contentRect.Height);
    }
}
