using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Loading;

/// <summary>What each described object and component became in the scene being built.</summary>
internal sealed class Instances
{
    public Dictionary<ObjectPlan, GameObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<ComponentPlan, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);
}
