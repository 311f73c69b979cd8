namespace Dating.Platform.Ui;

/// <summary>
/// The sizes asked of one object, kept while its measure version is the one they were asked at: widths unwrapped,
/// heights at one width at a time. NaN marks a size not asked yet (never a width asked).
/// </summary>
internal struct MeasuredSizes
{
    // The measure version plus one (0: nothing kept yet).
    private int keptFor;
    private float preferredWidth;
    private float minWidth;
    private float flexibleWidth;
    private float flexibleHeight;
    private float preferredHeightAt;
    private float preferredHeight;
    private float minHeightAt;
    private float minHeight;

    /// <summary>Forgets what was kept unless it was asked at this measure version.</summary>
    public void KeepFor(int version)
    {
        if (keptFor != version + 1)
        {
            keptFor = version + 1;
            preferredWidth = minWidth = flexibleWidth = flexibleHeight = preferredHeightAt = minHeightAt = float.NaN;
        }
    }

    /// <summary>The preferred or smallest size on an axis, measured by <paramref name="measure"/> when not kept.</summary>
    public float Size(ScreenObject o, int axis, float width, bool preferred, Func<ScreenObject, int, float, bool, float> measure)
    {
        if (axis == 0)
        {
            ref var w = ref preferred ? ref preferredWidth : ref minWidth;
            if (float.IsNaN(w))
            {
                w = measure(o, 0, width, preferred);
            }
            return w;
        }
        ref var at = ref preferred ? ref preferredHeightAt : ref minHeightAt;
        ref var h = ref preferred ? ref preferredHeight : ref minHeight;
        if (!at.Equals(width))
        {
            h = measure(o, 1, width, preferred);
            at = width;
        }
        return h;
    }

    /// <summary>The flexible size on an axis, measured by <paramref name="measure"/> when not kept.</summary>
    public float Flexible(ScreenObject o, int axis, Func<ScreenObject, int, float> measure)
    {
        ref var f = ref axis == 0 ? ref flexibleWidth : ref flexibleHeight;
        if (float.IsNaN(f))
        {
            f = measure(o, axis);
        }
        return f;
    }
}
