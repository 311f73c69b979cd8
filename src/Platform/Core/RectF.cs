namespace Dating.Platform;

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;

    /// <summary>Bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>True when the rectangle covers no area (no width or no height).</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>True when the point lies inside (edges on the left and top included).</summary>
    public bool Contains(float px, float py) => px >= X && px < Right && py >= Y && py < Bottom;

    /// <summary>The smallest rectangle holding both.</summary>
    public RectF Union(RectF o)
    {
        var (x, y) = (MathF.Min(X, o.X), MathF.Min(Y, o.Y));
        return new RectF(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public RectF Intersect(RectF o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        // Rectangles that do not meet have no overlap either way, so a check of one side finds it empty.
        return r > x && b > y ? new RectF(x, y, r - x, b - y) : new RectF(x, y, 0, 0);
    }
}
