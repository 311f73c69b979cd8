namespace Dating.Platform.Ui;

/// <summary>Sizes its own rectangle to a width-to-height ratio, in one of the <see cref="RatioFitMode"/> ways.</summary>
public sealed class RatioFitter : Component
{
    private RatioFitMode mode;
    private float widthToHeight = 1;

    /// <summary>How the rectangle follows the ratio.</summary>
    public RatioFitMode Mode
    {
        get => mode;
        set => UiChange.Set(this, ref mode, value);
    }

    /// <summary>Width divided by height. A ratio that is not a positive finite number leaves the rectangle alone.</summary>
    public float Ratio
    {
        get => widthToHeight;
        set => UiChange.Set(this, ref widthToHeight, value);
    }

    /// <inheritdoc />
    internal override bool SizesOwnerFromParent => true;

    /// <summary>Sets the rectangle for a parent rectangle.</summary>
    internal void Apply(RectTransform rt, RectF parent)
    {
        var ratio = widthToHeight;
        if (mode == RatioFitMode.None || !float.IsFinite(ratio) || ratio <= 0)
        {
            return;
        }
        switch (mode)
        {
            case RatioFitMode.WidthControlsHeight:
            {
                var w = rt.Resolve(parent).Width;
                SetAxis(rt, 1, w / ratio, parent.Height);
                break;
            }
            case RatioFitMode.HeightControlsWidth:
            {
                var h = rt.Resolve(parent).Height;
                SetAxis(rt, 0, h * ratio, parent.Width);
                break;
            }
            case RatioFitMode.FitInParent:
            case RatioFitMode.EnvelopeParent:
            {
                if (parent.Width <= 0 || parent.Height <= 0)
                {
                    return;
                }
                var wider = parent.Width / parent.Height > ratio;
                var byHeight = mode == RatioFitMode.FitInParent ? wider : !wider;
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
