using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Events;

/// <summary>A hit-tester the event system asks, while it is enabled on an active object.</summary>
public abstract class BaseRaycaster : Component
{
    /// <summary>Adds what the pointer hits to <paramref name="results"/>, in any order.</summary>
    public abstract void Raycast(in PointerQuery query, List<RaycastResult> results);

    protected internal override void OnEnable() => EventSystem.For(Host).Register(this);

    protected internal override void OnDisable() => EventSystem.For(Host).Unregister(this);
}
