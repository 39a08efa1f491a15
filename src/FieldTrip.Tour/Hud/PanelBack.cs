using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The controller's back (Esc on the keyboard) closes the open panel: each press closes the first
/// open one of <see cref="panels"/> (innermost first), so presses in a row close them all. When the
/// last one closes, the master button comes back, so the participant always has a way into the menu.
/// </summary>
public sealed class PanelBack : Component
{
    /// <summary>The panels Esc closes, innermost first (sub panels before the hub that opens them).</summary>
    public GameObject[] panels = [];

    public ButtonToggle? menu;

    protected override void Update()
    {
        if (!InputModel.For(Host).GetDown(ControllerButton.Back)) return;
        CloseOne();
    }

    /// <summary>Closes the first open panel; false when none was open.</summary>
    public bool CloseOne()
    {
        var closed = false;
        foreach (var panel in panels)
        {
            if (panel is not { ActiveInHierarchy: true }) continue;
            panel.SetActive(false);
            closed = true;
            break;
        }
        if (!AnyOpen()) menu?.MasterButtonON();
        return closed;
    }

    private bool AnyOpen()
    {
        foreach (var panel in panels)
            if (panel is { ActiveInHierarchy: true }) return true;
        return false;
    }
}
