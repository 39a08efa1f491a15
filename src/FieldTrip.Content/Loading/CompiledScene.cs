using FieldTrip.Content.Wiring;

namespace FieldTrip.Content.Loading;

/// <summary>A scene read and checked in full, ready to be built into live objects.</summary>
internal sealed class CompiledScene(ObjectPlan root, List<BindingPlan> bindings)
{
    /// <summary>Stands for the scene; its children are the scene's root objects.</summary>
    public ObjectPlan Root { get; } = root;

    public List<BindingPlan> Bindings { get; } = bindings;
}
