namespace Dating.Platform.Ui;

/// <summary>The direction a grid fills first.</summary>
public enum GridAxis
{
    /// <summary>Along rows, then down.</summary>
    Horizontal,

    /// <summary>Down columns, then across.</summary>
    Vertical,
}
