/*
 * Holds an on/off state that clicks and code change through Set, which checks the group's rule,
 * stores the state, shows the checkmark, has the group switch the others off and last raises
 * OnValueChanged. Group membership follows enabling: OnEnable registers and OnDisable unregisters,
 * so a disabled toggle changes without involving the group.
 */
using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>An on/off switch, optionally one of a <see cref="ToggleGroup"/>; its checkmark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IToggleInput
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle joins later, in OnEnable.
            if (GameObject is not null && IsActiveAndEnabled) _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // A group that must keep one toggle on refuses to switch its last one off.
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggleCount() == 1 && GameObject is not null && IsActiveAndEnabled) return;
        // Stored before the group and listeners run, so they read the new state, and a nested call
        // with the same value returns at once.
        _isOn = value;
        ShowGraphic();
        // The others go off first, so their events come before this one's.
        if (value && _group is not null && GameObject is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is { GameObject: not null } g) g.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
