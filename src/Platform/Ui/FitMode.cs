namespace Dating.Platform.Ui;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the axis alone.</summary>
    Unconstrained,

    /// <summary>The minimum size of the content.</summary>
    MinSize,

    /// <summary>The preferred size of the content.</summary>
    PreferredSize,
}
