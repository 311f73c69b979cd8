namespace Dating.Platform.Ui;

/// <summary>Insets of a box in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same inset on every side.</summary>
    public static Padding All(float v) => new(v, v, v, v);

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;

    /// <summary>The box shrunk by the insets.</summary>
    public RectF Inset(RectF r) => new(r.X + Left, r.Y + Top, Math.Max(0, r.Width - Horizontal), Math.Max(0, r.Height - Vertical));
}
