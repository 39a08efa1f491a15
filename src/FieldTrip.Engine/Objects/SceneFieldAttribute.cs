namespace FieldTrip.Engine.Objects;

/// <summary>
/// Lets scene files fill a non-public field (or a property) of a component, the way public fields
/// are filled, without widening the component's API.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
}
