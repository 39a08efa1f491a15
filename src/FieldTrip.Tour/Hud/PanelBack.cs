using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The controller's back (Esc on the keyboard): a press closes the first open one of
/// <see cref="popups"/> (a warning, a help sign) if any is open, and otherwise every open one of
/// <see cref="panels"/>. When nothing is left open the master button comes back, so the
/// participant always has a way into the menu and back to the trip.
/// </summary>
public sealed class PanelBack : Component
{
    /// <summary>Small windows over the panels, closed one per press, first open first.</summary>
    public GameObject[] popups = [];

    /// <summary>The panels, closed together.</summary>
    public GameObject[] panels = [];

    public ButtonToggle? menu;

    protected override void Update()
    {
        if (InputModel.For(Host).GetDown(ControllerButton.Back)) Back();
    }

    /// <summary>One press of back; false when nothing was open.</summary>
    public bool Back()
    {
        var closed = false;
        foreach (var popup in popups)
        {
            if (popup is not { ActiveSelf: true }) continue;
            popup.SetActive(false);
            closed = true;
            break;
        }
        if (!closed)
        {
            foreach (var panel in panels)
            {
                if (panel is not { ActiveSelf: true }) continue;
                panel.SetActive(false);
                closed = true;
            }
        }
        if (closed) ClosedOnFrame = Host.Time.FrameCount;
        if (closed && !AnyOpen(popups) && !AnyOpen(panels)) menu?.MasterButtonON();
        return closed;
    }

    /// <summary>The frame in which back last closed something (-1 before it ever did).</summary>
    public long ClosedOnFrame { get; private set; } = -1;

    /// <summary>Whether a press of back would close something.</summary>
    public bool AnythingOpen => AnyOpen(popups) || AnyOpen(panels);

    private static bool AnyOpen(GameObject[] objects)
    {
        foreach (var obj in objects)
            if (obj is { ActiveSelf: true }) return true;
        return false;
    }
}
