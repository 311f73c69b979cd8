using Dating.Platform.Ui;

namespace Dating.Platform.Accessibility;

/// <summary>
/// What assistive technology is told about a screen object beyond what its components say: a role and a spoken name
/// (for icon-only controls and pictures), a description, whether it is a window that keeps the keyboard while open
/// (<see cref="Modal"/>), or whether it is left out (a click-catcher behind a menu).
/// </summary>
public sealed class Accessible : Component
{
    private bool modal;

    /// <summary>The role, when the components' own would be wrong (null: taken from the components).</summary>
    public AccessibleRole? Role { get; set; }

    /// <summary>The spoken name (null: the caption of the control, or the placeholder of an input).</summary>
    public string? Name { get; set; }

    /// <summary>A longer description, spoken after the name.</summary>
    public string? Description { get; set; }

    /// <summary>
    /// True for a window or panel that takes the keyboard while it is shown: Tab moves only among its controls and
    /// nothing behind it can take the focus.
    /// </summary>
    public bool Modal
    {
        get => modal;
        set
        {
            if (modal == value)
            {
                return;
            }
            modal = value;
            if (Awoken && !IsDestroyed)
            {
                FocusScopes.For(Runtime).Update(this);
            }
        }
    }

    /// <summary>True: the object itself is neither told about nor a stop of Tab (its children still are).</summary>
    public bool Ignored { get; set; }

    /// <summary>The object's own description, added when it has none.</summary>
    public static Accessible Of(ScreenObject o) => o.GetComponent<Accessible>() ?? o.AddComponent<Accessible>();

    /// <summary>Gives an object a spoken name (and a role, when given); returns its description.</summary>
    public static Accessible Named(ScreenObject o, string name, AccessibleRole? role = null)
    {
        var a = Of(o);
        a.Name = name;
        a.Role = role ?? a.Role;
        return a;
    }

    /// <summary>Marks a window or panel as one that keeps the keyboard while shown; returns its description.</summary>
    public static Accessible Window(ScreenObject o, string? name = null)
    {
        var a = Of(o);
        a.Modal = true;
        a.Name = name ?? a.Name;
        a.Role ??= AccessibleRole.Dialog;
        return a;
    }

    /// <inheritdoc />
    protected internal override void Awake() => FocusScopes.For(Runtime).Update(this);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (Owner?.Runtime is { } rt)
        {
            FocusScopes.For(rt).Remove(this);
        }
    }
}
