using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Puts <see cref="Marker"/> where a pointer's ray meets something in the world, after the frame's
/// pointer events, and hides it while the ray meets nothing (or only a screen-space panel, which
/// has no place in the world). The pointer is <see cref="Pointer"/>'s controller ray, or the
/// mouse when none is set.
/// </summary>
public sealed class PointerEndMarker : Component
{
    public ControllerRayPointer? Pointer { get; set; }

    public GameObject? Marker { get; set; }

    protected internal override void LateUpdate()
    {
        if (Marker is null) return;
        var id = Pointer is { IsActiveAndEnabled: true } p ? p.PointerId : EventSystem.MouseLeftId;
        var hit = EventSystem.For(Host).GetPointer(id).PointerCurrentRaycast;
        var onSomething = hit.IsValid && !hit.IsOverlay && (Pointer is null || Pointer.IsActiveAndEnabled);
        if (onSomething) Marker.Transform.Position = hit.WorldPosition;
        if (Marker.ActiveSelf != onSomething) Marker.SetActive(onSomething);
    }
}
