namespace Dating.Platform.Ui;

/// <summary>A sprite (or, without one, a plain panel) drawn into the rectangle, tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private bool preserveAspect;
    private float cornerRadius;

    /// <summary>The sprite shown; null draws a filled panel in the colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                // Nothing is sized by an image's picture (a ratio fitter is told its ratio): only the drawing changes.
                UiChange.NoteLook(this);
            }
        }
    }

    /// <summary>Keeps the sprite's aspect: drawn as large as fits inside the rectangle, centred.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => UiChange.SetLook(this, ref preserveAspect, value);
    }

    /// <summary>Radius of rounded corners in canvas units (0: square).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => UiChange.SetLook(this, ref cornerRadius, value);
    }

    /// <summary>Where the sprite is drawn inside a rectangle: all of it, or the aspect-kept box when asked for.</summary>
    public RectF DrawRect(RectF rect)
    {
        if (!preserveAspect || sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        var ratio = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > ratio)
        {
            var w = rect.Height * ratio;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / ratio;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }
}
