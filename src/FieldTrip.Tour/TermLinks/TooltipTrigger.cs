using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// A highlight hotspot of a photosphere: pointing at it for 0.3 s shows its tooltip, pointing
/// away hides it. Its body is the table's row for its own object name, else the scene's value.
/// </summary>
public sealed class TooltipTrigger : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float OpenDelay = 0.3f;

    // The last scheduled opening, shared by every hotspot, and the hotspot that scheduled it.
    private static (GameHost Host, long Id, TooltipTrigger By)? delay;

    /// <summary>Sheet key of the tooltip header, without quotes.</summary>
    public string header = "";

    /// <summary>Sheet key of the tooltip body, without quotes.</summary>
    public string content = "";

    protected override void Start()
    {
        if (HotspotBodies.KeyFor(Name) is { } key) content = key;
    }

    public void OnPointerEnter(PointerEventData eventData) => Schedule(eventData.PointerEnter ?? GameObject);

    public void OnPointerExit(PointerEventData eventData) => Leave();

    /// <summary>Opens this hotspot's tooltip after the delay (the pointer entering, or the keyboard).</summary>
    public void Schedule(GameObject pointerObject)
    {
        // A replaced opening that still ran would show the old hotspot's tooltip over the new one.
        if (delay is { } held && held.Host == Host) Host.Scheduler.Cancel(held.Id);
        var id = Host.Scheduler.DelayedCall(OpenDelay, () => TooltipSystem.SHOWtooltip(content, header, pointerObject, Host), this);
        delay = (Host, id, this);
    }

    /// <summary>
    /// Cancels this hotspot's pending opening and hides its tooltip. An opening another hotspot
    /// scheduled, or that hotspot's tooltip, stays: with two pointers the leaving one is not the
    /// one the participant is looking at. Before any opening was ever scheduled this does nothing.
    /// </summary>
    public void Leave()
    {
        if (delay is not { } held || held.Host != Host) return;
        if (held.By == this) Host.Scheduler.Cancel(held.Id);
        if (TooltipSystem.ShowsFor(this)) TooltipSystem.HIDEtooltip();
    }

    /// <summary>A fresh process has scheduled nothing.</summary>
    internal static void ForgetDelay() => delay = null;
}
