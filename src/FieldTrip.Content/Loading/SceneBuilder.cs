using FieldTrip.Content.Wiring;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Content.Loading;

/// <summary>
/// Makes the live objects of a checked scene: objects depth-first in file order, then every
/// component's fields (references can point anywhere in the scene), then attaching, then wiring.
/// Nothing wakes here: the scene is not live until the host commits it.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Pieces of work (an object made, a field set, a component attached, a connection wired) between two pauses of <see cref="Steps"/>.</summary>
    private const int PiecesPerStep = 24;

    public static void Build(CompiledScene compiled, Scene scene)
    {
        foreach (var _ in Steps(compiled, scene)) { }
    }

    /// <summary>
    /// The same work as <see cref="Build"/>, pausing every few pieces, so a caller can spread a
    /// station's several hundred objects over frames ahead of the change that shows them. The
    /// order of the work is Build's, whatever the pauses.
    /// </summary>
    public static IEnumerable<int> Steps(CompiledScene compiled, Scene scene)
    {
        var instances = new Instances();
        var pieces = 0;
        // Depth-first in file order, as a recursive walk would make them.
        var pending = new Stack<(ObjectPlan Planned, Transform? Parent)>();
        for (var i = compiled.Root.Children.Count - 1; i >= 0; i--) pending.Push((compiled.Root.Children[i], null));
        while (pending.TryPop(out var next))
        {
            var obj = Create(next.Planned, next.Parent, scene, instances);
            for (var i = next.Planned.Children.Count - 1; i >= 0; i--) pending.Push((next.Planned.Children[i], obj.Transform));
            if (++pieces % PiecesPerStep == 0) yield return pieces;
        }
        foreach (var (planned, component) in instances.Components)
            foreach (var field in planned.Fields)
            {
                if (field.Member.SetAfterAttach) continue;
                field.Member.SetValue(component, field.Value.Evaluate(instances));
                if (++pieces % PiecesPerStep == 0) yield return pieces;
            }
        foreach (var (planned, obj) in instances.Objects)
            foreach (var c in planned.Components)
            {
                obj.AttachComponent(instances.Components[c]);
                if (++pieces % PiecesPerStep == 0) yield return pieces;
            }
        foreach (var (planned, component) in instances.Components)
            foreach (var field in planned.Fields)
            {
                if (!field.Member.SetAfterAttach) continue;
                field.Member.SetValue(component, field.Value.Evaluate(instances));
                if (++pieces % PiecesPerStep == 0) yield return pieces;
            }
        foreach (var binding in compiled.Bindings)
        {
            Wire(binding, instances, scene);
            if (++pieces % PiecesPerStep == 0) yield return pieces;
        }
    }

    private static GameObject Create(ObjectPlan planned, Transform? parent, Scene scene, Instances instances)
    {
        var obj = scene.CreateObject(planned.Name, parent);
        obj.Tag = planned.Tag;
        obj.Layer = planned.Layer;
        obj.Transform.LocalPosition = planned.Position;
        if (planned.EulerAngles != default) obj.Transform.LocalEulerAngles = planned.EulerAngles;
        obj.Transform.LocalScale = planned.Scale;
        if (!planned.Active) obj.SetActive(false);
        instances.Objects[planned] = obj;
        foreach (var c in planned.Components) instances.Components[c] = c.Type.Create();
        return obj;
    }

    private static void Wire(BindingPlan binding, Instances instances, Scene scene)
    {
        var source = instances.Components[binding.Source];
        var shape = binding.Event.Event!;
        var evt = binding.Event.GetValue(source);
        if (evt is null)
        {
            // An event field left null by its component gets one, so wiring never needs the component's help.
            if (!binding.Event.CanWrite || binding.Event.ValueType.GetConstructor(Type.EmptyTypes) is null)
            {
                scene.Host.Log.Warning($"{source}: event '{binding.Event.Name}' is null and cannot be made here; its connection is left out.");
                return;
            }
            evt = Activator.CreateInstance(binding.Event.ValueType)!;
            binding.Event.SetValue(source, evt);
        }
        var constant = binding.Argument?.Evaluate(instances);
        object target = binding.Target is not null ? instances.Components[binding.Target] : instances.Objects[binding.TargetObject!];
        ListenerFactory.Bind(evt, shape, target, binding.Operation, binding.Mode, constant);
    }
}
