namespace Dating.Platform.Accessibility.AtSpi;

/// <summary>The numbers and names the accessibility bus uses for roles and states.</summary>
internal static class AtSpiCodes
{
    /// <summary>The role number and the role's name.</summary>
    public static (uint Code, string Name) Role(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => (75, "application"),
        AccessibleRole.Frame => (23, "frame"),
        AccessibleRole.Dialog => (16, "dialog"),
        AccessibleRole.Panel => (39, "panel"),
        AccessibleRole.PushButton => (43, "push button"),
        AccessibleRole.ToggleButton => (62, "toggle button"),
        AccessibleRole.RadioButton => (44, "radio button"),
        AccessibleRole.Entry => (79, "entry"),
        AccessibleRole.Label => (29, "label"),
        AccessibleRole.Image => (27, "image"),
        AccessibleRole.List => (31, "list"),
        AccessibleRole.ListItem => (32, "list item"),
        AccessibleRole.ScrollPane => (49, "scroll pane"),
        AccessibleRole.Link => (88, "link"),
        _ => (67, "unknown"),
    };

    // Each of our states with its bit number on the bus and the name its change events carry.
    private static readonly (AccessibleStates State, int Bit, string Name)[] States =
    [
        (AccessibleStates.Active, 1, "active"),
        (AccessibleStates.Checked, 4, "checked"),
        (AccessibleStates.Editable, 7, "editable"),
        (AccessibleStates.Enabled, 8, "enabled"),
        (AccessibleStates.Focusable, 11, "focusable"),
        (AccessibleStates.Focused, 12, "focused"),
        (AccessibleStates.Modal, 16, "modal"),
        (AccessibleStates.MultiLine, 17, "multi-line"),
        (AccessibleStates.Sensitive, 24, "sensitive"),
        (AccessibleStates.Showing, 25, "showing"),
        (AccessibleStates.SingleLine, 26, "single-line"),
        (AccessibleStates.Visible, 30, "visible"),
        (AccessibleStates.Checkable, 41, "checkable"),
    ];

    /// <summary>The state set as the bus sends it: two 32-bit words of state bits.</summary>
    public static uint[] StateSet(AccessibleStates states)
    {
        var words = new uint[2];
        foreach (var (state, bit, _) in States)
        {
            if ((states & state) != 0)
            {
                words[bit / 32] |= 1u << (bit % 32);
            }
        }
        return words;
    }

    /// <summary>The states set in one set and not the other, each with its name and whether it is now set.</summary>
    public static IEnumerable<(AccessibleStates State, string Name, bool On)> Changes(AccessibleStates before, AccessibleStates after)
    {
        foreach (var (state, _, name) in States)
        {
            if (((before ^ after) & state) != 0)
            {
                yield return (state, name, (after & state) != 0);
            }
        }
    }
}
