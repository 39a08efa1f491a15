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
    public static void Build(CompiledScene compiled, Scene scene)
    {
        var instances = new Instances();
        foreach (var root in compiled.Root.Children) Create(root, null, scene, instances);
        foreach (var (planned, component) in instances.Components)
            foreach (var field in planned.Fields)
                if (!field.Member.SetAfterAttach) field.Member.SetValue(component, field.Value.Evaluate(instances));
        foreach (var (planned, obj) in instances.Objects)
            foreach (var c in planned.Components)
                obj.AttachComponent(instances.Components[c]);
        foreach (var (planned, component) in instances.Components)
            foreach (var field in planned.Fields)
                if (field.Member.SetAfterAttach) field.Member.SetValue(component, field.Value.Evaluate(instances));
        foreach (var binding in compiled.Bindings) Wire(binding, instances, scene);
    }

    private static void Create(ObjectPlan planned, Transform? parent, Scene scene, Instances instances)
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
        foreach (var child in planned.Children) Create(child, obj.Transform, scene, instances);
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
