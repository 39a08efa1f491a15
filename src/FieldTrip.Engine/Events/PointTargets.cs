using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>
/// The components of the loaded scenes that make their object something to point at: event
/// triggers, buttons and any <see cref="IPointTarget"/>. Kept up to date as components wake and
/// are destroyed, so that what asks every frame (a ray looking for something near its end) walks
/// a short list by index instead of searching every object, and allocates nothing.
/// </summary>
public sealed class PointTargets
{
    private readonly List<Component> _items = new();

    private PointTargets() { }

    public static PointTargets For(GameHost host) => HostLocal<PointTargets>.Get(host, static _ => new PointTargets());

    public int Count => _items.Count;

    /// <summary>A registered component, woken and not destroyed; its object may be inactive.</summary>
    public Component this[int index] => _items[index];

    /// <summary>Whether a component of this kind makes its object a point target.</summary>
    public static bool Carries(Component component) => component is IPointTarget or EventTrigger or Button;

    internal void Add(Component component) => _items.Add(component);

    internal void Remove(Component component)
    {
        var i = _items.LastIndexOf(component);
        if (i < 0) return;
        // Order carries no meaning, so the last one fills the gap.
        _items[i] = _items[^1];
        _items.RemoveAt(_items.Count - 1);
    }
}
