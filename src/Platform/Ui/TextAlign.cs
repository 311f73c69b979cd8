namespace Dating.Platform.Ui;

/// <summary>A point of a box: a corner, the middle of an edge or the centre. Used for texts and for layout groups.</summary>
public enum TextAlign
{
    /// <summary>Top-left corner.</summary>
    TopLeft,

    /// <summary>Middle of the top edge.</summary>
    Top,

    /// <summary>Top-right corner.</summary>
    TopRight,

    /// <summary>Middle of the left edge.</summary>
    Left,

    /// <summary>Centre.</summary>
    Center,

    /// <summary>Middle of the right edge.</summary>
    Right,

    /// <summary>Bottom-left corner.</summary>
    BottomLeft,

    /// <summary>Middle of the bottom edge.</summary>
    Bottom,

    /// <summary>Bottom-right corner.</summary>
    BottomRight,
}

/// <summary>Fractions of a box for a <see cref="TextAlign"/>.</summary>
internal static class TextAlignExtensions
{
    /// <summary>0, 0.5 or 1 across.</summary>
    public static float X(this TextAlign a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down.</summary>
    public static float Y(this TextAlign a) => (int)a / 3 * 0.5f;
}
