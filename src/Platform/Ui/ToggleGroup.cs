namespace Dating.Platform.Ui;

/// <summary>A group of toggles of which at most one is on; whether all may be off is the group's choice.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>True: the toggle that is on can be turned off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in the order they joined it.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggles that are on, in the group's own order.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles.ToArray())
        {
            if (t.IsOn && !t.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>True when any toggle of the group is on.</summary>
    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn && !t.IsDestroyed);

    /// <summary>Turns every toggle off, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            t.ForceOff(notify);
        }
    }

    internal bool Contains(Toggle t) => toggles.Contains(t);

    internal bool AnyOtherOn(Toggle t) => toggles.Exists(o => o != t && o.IsOn && !o.IsDestroyed);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on)
            {
                t.ForceOff(notify);
            }
        }
    }
}
