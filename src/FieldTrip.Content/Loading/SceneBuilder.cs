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
        foreach (var (spec, component) in instances.Components)
            foreach (var field in spec.Fields)
                field.Member.SetValue(component, field.Value.Evaluate(instances));
        foreach (var (spec, obj) in instances.Objects)
            foreach (var c in spec.Components)
                obj.AttachComponent(instances.Components[c]);
        foreach (var binding in compiled.Bindings) Wire(binding, instances);
    }

    private static void Create(ObjectSpec spec, Transform? parent, Scene scene, Instances instances)
    {
        var obj = scene.CreateObject(spec.Name, parent);
        obj.Tag = spec.Tag;
        obj.Layer = spec.Layer;
        obj.Transform.LocalPosition = spec.Position;
        if (spec.EulerAngles != default) obj.Transform.LocalEulerAngles = spec.EulerAngles;
        obj.Transform.LocalScale = spec.Scale;
        if (!spec.Active) obj.SetActive(false);
        instances.Objects[spec] = obj;
        foreach (var c in spec.Components) instances.Components[c] = c.Type.Create();
        foreach (var child in spec.Children) Create(child, obj.Transform, scene, instances);
    }

    private static void Wire(BindingPlan binding, Instances instances)
    {
        var source = instances.Components[binding.Source];
        var shape = binding.Event.Event!;
        var evt = binding.Event.GetValue(source);
        if (evt is null)
        {
            // An event field left null by its component gets one, so wiring never needs the component's help.
            evt = Activator.CreateInstance(binding.Event.ValueType)!;
            binding.Event.SetValue(source, evt);
        }
        var constant = binding.Argument?.Evaluate(instances);
        ListenerFactory.Bind(evt, shape, instances.Components[binding.Target], binding.Operation, binding.Mode, constant);
    }
}
