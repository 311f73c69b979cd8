namespace Dating.Platform.Ui;

/// <summary>
/// A control with an interactable state and a look per state: its target graphic (by default the first graphic on
/// its own object) is tinted with the colour of the state.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool hovered;
    private bool pressed;
    private Color normalColor = Color.White;
    private Color hoverColor = new(0.92f, 0.92f, 0.92f);
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <inheritdoc />
    internal override bool FitsLabel => true;

    /// <summary>False: the control ignores the pointer and shows its disabled look.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                _ = TargetGraphic;
                UiChange.NoteLook(this);
            }
        }
    }

    /// <summary>The graphic that shows the state (the first graphic on the own object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= Claim(Owner?.GetComponent<Graphic>());
        set
        {
            if (targetGraphic != null && targetGraphic.tintSource == this)
            {
                targetGraphic.tintSource = null;
            }
            targetGraphic = Claim(value);
            UiChange.NoteLook(this);
        }
    }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor
    {
        get => normalColor;
        set => UiChange.SetLook(this, ref normalColor, value);
    }

    /// <summary>Tint while the pointer is over the control.</summary>
    public Color HoverColor
    {
        get => hoverColor;
        set => UiChange.SetLook(this, ref hoverColor, value);
    }

    /// <summary>Tint while the control is held down.</summary>
    public Color PressedColor
    {
        get => pressedColor;
        set => UiChange.SetLook(this, ref pressedColor, value);
    }

    /// <summary>Tint while the control is not interactable.</summary>
    public Color DisabledColor
    {
        get => disabledColor;
        set => UiChange.SetLook(this, ref disabledColor, value);
    }

    /// <summary>The state shown now.</summary>
    public SelectionState State => !interactable ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Hover
        : SelectionState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Hover => hoverColor,
        _ => normalColor,
    };

    /// <summary>True when the pointer can use the control now: interactable and shown.</summary>
    public bool IsUsable => interactable && !IsDestroyed && Owner.ActiveInHierarchy;

    internal bool Hovered
    {
        get => hovered;
        set => UiChange.SetLook(this, ref hovered, value);
    }

    internal bool Pressed
    {
        get => pressed;
        set => UiChange.SetLook(this, ref pressed, value);
    }

    /// <inheritdoc />
    protected internal override void Awake() => _ = TargetGraphic;

    /// <inheritdoc />
    protected internal override void OnCopied(Component original, CopyMap map)
    {
        hovered = false;
        pressed = false;
        if (targetGraphic != null)
        {
            targetGraphic.tintSource = this;
        }
    }

    internal void ClaimDefaultTarget() => _ = TargetGraphic;

    private Graphic? Claim(Graphic? g)
    {
        if (g != null)
        {
            g.tintSource = this;
        }
        return g;
    }
}
