namespace Dating.Platform.Ui;

/// <summary>Sizes its own rectangle to its content (its layout group, its text, or its layout element).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                UiChange.Note(this);
            }
        }
    }

    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                UiChange.Note(this);
            }
        }
    }
}
