namespace Dating.Platform.Ui;

/// <summary>Something drawn on a canvas: a colour with alpha and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;

    // The control whose state tints this graphic (set when the control takes it as its target).
    internal Selectable? tintSource;

    /// <summary>The colour, multiplied with the picture when there is one.</summary>
    public Color Color
    {
        get => color;
        set => UiChange.SetLook(this, ref color, value);
    }

    /// <summary>True when the pointer can hit it (it then hides what lies below from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        // A control added before its graphic finds it now.
        if (tintSource == null)
        {
            Owner.GetComponent<Selectable>()?.ClaimDefaultTarget();
        }
    }

    /// <summary>The colour as drawn now: the own colour tinted by the state of the control it belongs to.</summary>
    public Color DrawColor
    {
        get
        {
            if (tintSource == null || tintSource.IsDestroyed)
            {
                return color;
            }
            var t = tintSource.CurrentTint;
            return new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
    }
}
