namespace Dating.Platform;

/// <summary>A sprite: a rectangle of a picture (in pixels) with a pivot (fractions of the rectangle).</summary>
public sealed record Sprite(Picture Texture, RectF Rect, System.Numerics.Vector2 Pivot)
{
    /// <summary>A sprite over the whole picture with its pivot at the centre.</summary>
    public static Sprite Whole(Picture p) => new(p, new RectF(0, 0, p.Width, p.Height), new System.Numerics.Vector2(0.5f, 0.5f));
}
