namespace Dating.Platform.Ui;

/// <summary>Sizes its own rectangle to its content (its layout group, its text, or its layout element).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }
}
