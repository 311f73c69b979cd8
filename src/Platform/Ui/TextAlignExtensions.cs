namespace Dating.Platform.Ui;

/// <summary>Fractions of a box for a <see cref="TextAlign"/>.</summary>
internal static class TextAlignExtensions
{
    /// <summary>0, 0.5 or 1 across.</summary>
    public static float X(this TextAlign a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down.</summary>
    public static float Y(this TextAlign a) => (int)a / 3 * 0.5f;
}
