namespace Dating.Platform.Ui;

/// <summary>Sizes its own rectangle to a width-to-height ratio, in one of the <see cref="AspectMode"/> ways.</summary>
public sealed class AspectRatioFitter : Component
{
    private AspectMode mode;
    private float aspectRatio = 1;

    /// <summary>How the rectangle follows the ratio.</summary>
    public AspectMode Mode
    {
        get => mode;
        set => UiChange.Set(this, ref mode, value);
    }

    /// <summary>Width divided by height. A ratio that is not a positive finite number leaves the rectangle alone.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set => UiChange.Set(this, ref aspectRatio, value);
    }

    /// <summary>Sets the rectangle for a parent rectangle.</summary>
    internal void Apply(RectTransform rt, RectF parent)
    {
        var ratio = aspectRatio;
        if (mode == AspectMode.None || !float.IsFinite(ratio) || ratio <= 0)
        {
            return;
        }
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
            {
                var w = rt.Resolve(parent).Width;
                SetAxis(rt, 1, w / ratio, parent.Height);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                var h = rt.Resolve(parent).Height;
                SetAxis(rt, 0, h * ratio, parent.Width);
                break;
            }
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (parent.Width <= 0 || parent.Height <= 0)
                {
                    return;
                }
                var wider = parent.Width / parent.Height > ratio;
                var byHeight = mode == AspectMode.FitInParent ? wider : !wider;
                var w = byHeight ? parent.Height * ratio : parent.Width;
                var h = byHeight ? parent.Height : parent.Width / ratio;
                rt.AnchorMin = System.Numerics.Vector2.Zero;
                rt.AnchorMax = System.Numerics.Vector2.One;
                rt.AnchoredPosition = System.Numerics.Vector2.Zero;
                rt.SizeDelta = new System.Numerics.Vector2(w - parent.Width, h - parent.Height);
                break;
            }
        }
    }

    // Sets one axis of the size, whatever the anchors span.
    internal static void SetAxis(RectTransform rt, int axis, float size, float parentSize)
    {
        var span = axis == 0 ? rt.AnchorMax.X - rt.AnchorMin.X : rt.AnchorMax.Y - rt.AnchorMin.Y;
        var d = size - span * parentSize;
        rt.SizeDelta = axis == 0 ? rt.SizeDelta with { X = d } : rt.SizeDelta with { Y = d };
    }
}
