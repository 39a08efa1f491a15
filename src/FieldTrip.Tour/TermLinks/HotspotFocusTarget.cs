using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.TermLinks;

/// <summary>A hotspot as keyboard focus sees it: ringed where it lies, Enter or Space shows its tooltip at once.</summary>
internal sealed class HotspotFocusTarget(TooltipTrigger trigger) : IFocusTarget
{
    public TooltipTrigger Trigger { get; } = trigger;

    public GameObject GameObject => Trigger.GameObject;

    public bool CanFocus => !Trigger.IsDestroyed && Trigger.GameObject.ActiveInHierarchy && !ScreenCover.For(Trigger.Host).IsCovered;

    public RectTransform? FocusRect => null;

    public void Submit() => TooltipSystem.SHOWtooltip(Trigger.content, Trigger.header, Trigger.GameObject, Trigger.Host);
}
