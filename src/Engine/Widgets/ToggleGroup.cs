namespace Engine;

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off.</summary>
/// <remarks>With <see cref="AllowSwitchOff"/> false (the default) the last toggle on stays on when a touch or code
/// tries to turn it off, so a tab row always shows one tab; <see cref="SetAllTogglesOff"/> still clears them all (a
/// row that starts with nothing chosen). Toggles join through <see cref="Toggle.Group"/>. Main thread only.</remarks>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn && t.IsAlive);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn && t.IsAlive);

    /// <summary>Turns every toggle off, telling their listeners, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allowed = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var toggle in toggles.ToArray())
            {
                if (sendCallback)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = allowed;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns the others off once one came on; they tell their listeners.</summary>
    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (ReferenceEquals(toggle, on) || !toggle.IsOn)
            {
                continue;
            }

            if (sendCallback)
            {
                toggle.SetIsOnFromGroup(false);
            }
            else
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
    }

    /// <summary>Whether a toggle of the group may go off now: only when switching off is allowed or another is on.</summary>
    internal bool MayTurnOff(Toggle toggle) => AllowSwitchOff || toggles.Exists(t => !ReferenceEquals(t, toggle) && t.IsOn && t.IsAlive);
}
