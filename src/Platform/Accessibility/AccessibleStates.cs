namespace Dating.Platform.Accessibility;

/// <summary>The states of an accessible object.</summary>
[Flags]
public enum AccessibleStates
{
    /// <summary>No state.</summary>
    None = 0,

    /// <summary>The control can be used now.</summary>
    Enabled = 1 << 0,

    /// <summary>The control reacts to the user (same as enabled here).</summary>
    Sensitive = 1 << 1,

    /// <summary>The control can take the keyboard focus.</summary>
    Focusable = 1 << 2,

    /// <summary>The control has the keyboard focus.</summary>
    Focused = 1 << 3,

    /// <summary>The control has an on/off value.</summary>
    Checkable = 1 << 4,

    /// <summary>The control is on.</summary>
    Checked = 1 << 5,

    /// <summary>The object is shown and lies, at least partly, inside the window and its scrolled viewport.</summary>
    Showing = 1 << 6,

    /// <summary>The object and all its ancestors are shown.</summary>
    Visible = 1 << 7,

    /// <summary>The text can be edited.</summary>
    Editable = 1 << 8,

    /// <summary>The window keeps the keyboard while it is open.</summary>
    Modal = 1 << 9,

    /// <summary>The text input takes one line.</summary>
    SingleLine = 1 << 10,

    /// <summary>The text input takes several lines.</summary>
    MultiLine = 1 << 11,

    /// <summary>The frame is the active window.</summary>
    Active = 1 << 12,
}
