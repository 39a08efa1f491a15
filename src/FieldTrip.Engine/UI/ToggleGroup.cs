/*
 * Tracks the enabled toggles that registered themselves and, when one reports going on, switches
 * off the others. AllowSwitchOff is read by Toggle's own setter, so code here that must switch
 * toggles off raises it for the duration and restores it afterwards.
 */
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal int ActiveToggleCount() => _toggles.Count(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public Toggle? FirstActiveToggle => _toggles.Find(t => t.IsOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Iterates over a copy, since a listener may enable or disable toggles and so change the
        // list.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) ForceOff(t, true);
            else ForceOff(t, false);
        }
    }

    private void ForceOff(Toggle t, bool notify)
    {
        // Switching another member off is always allowed, even when switch-off is not.
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = allow; }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        // Without this the last toggle on would refuse: of two on, the first goes off, the count
        // drops to 1 and the second stays on.
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = allow; }
    }
}
