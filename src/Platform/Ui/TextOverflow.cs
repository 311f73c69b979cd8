namespace Dating.Platform.Ui;

/// <summary>What a text does with lines that do not fit its rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Draws them beyond the rectangle.</summary>
    Overflow,

    /// <summary>Leaves out the lines that do not fit entirely.</summary>
    Truncate,

    /// <summary>Leaves them out and ends the last shown line with an ellipsis.</summary>
    Ellipsis,
}
