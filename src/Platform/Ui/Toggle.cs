namespace Dating.Platform.Ui;

/// <summary>
/// An on/off control. In a group, turning one on turns the others off, and when the group does not allow all to be
/// off, the one that is on cannot be turned off (by a click or in code).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? checkmark;

    /// <summary>Heard with the new value whenever the value changes.</summary>
    public Callback<bool> OnValueChanged { get; } = new();

    /// <summary>The value; setting it tells the group and the handlers.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group the toggle belongs to.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn)
            {
                group?.NotifyOn(this, notify: true);
            }
        }
    }

    /// <summary>The graphic shown while the toggle is on (its screen object is shown and hidden with the value).</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Changes the value without telling the handlers (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc />
    public void OnPointerClick(PointerClick e)
    {
        if (IsUsable)
        {
            Set(!isOn, notify: true);
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    /// <inheritdoc />
    protected internal override void OnCopied(Component original, CopyMap map)
    {
        base.OnCopied(original, map);
        if (group != null && !group.Contains(this))
        {
            // A copy joins the template's group when the group lies outside the copied tree.
            group.Register(this);
            if (isOn)
            {
                group.NotifyOn(this, notify: true);
            }
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        if (!value && group != null && !group.AllowSwitchOff && !group.AnyOtherOn(this))
        {
            return;
        }
        isOn = value;
        ShowCheckmark();
        UiChange.NoteLook(this);
        if (value)
        {
            group?.NotifyOn(this, notify);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    // Used by the group to turn this toggle off while another goes on.
    internal void ForceOff(bool notify)
    {
        if (!isOn)
        {
            return;
        }
        isOn = false;
        ShowCheckmark();
        UiChange.NoteLook(this);
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    private void ShowCheckmark()
    {
        if (checkmark != null && checkmark.Owner != null && checkmark.Owner != Owner)
        {
            checkmark.Owner.SetActive(isOn);
        }
    }
}
