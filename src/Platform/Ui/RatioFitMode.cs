namespace Dating.Platform.Ui;

/// <summary>How an <see cref="RatioFitter"/> sizes its rectangle.</summary>
public enum RatioFitMode
{
    /// <summary>Leaves the rectangle alone.</summary>
    None,

    /// <summary>The width stays; the height follows from the ratio.</summary>
    WidthControlsHeight,

    /// <summary>The height stays; the width follows from the ratio.</summary>
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, centred.</summary>
    FitInParent,

    /// <summary>As small as covers the parent, centred, overflowing it on one axis.</summary>
    EnvelopeParent,
}
