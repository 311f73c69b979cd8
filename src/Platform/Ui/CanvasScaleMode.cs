namespace Dating.Platform.Ui;

/// <summary>How a canvas maps its reference layout onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference layout, as large as fits, centred; the rest of the window is background.</summary>
    FitInside,

    /// <summary>The reference width fills the window's width; the layout's height follows the window.</summary>
    MatchWidth,

    /// <summary>Scaled as <see cref="FitInside"/>, with the layout grown on the longer axis to fill the window.</summary>
    Expand,
}
