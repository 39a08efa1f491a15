/*
 * Carries a written path through two stages. Resolve looks it up in its scope and records the
 * object, and a component if one is wanted, as plans; Evaluate later swaps those plans for the
 * live objects of one scene instance. Resolve must succeed before Evaluate, which relies on Target
 * being set.
 */
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Yaml;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Values;

/// <summary>A reference by path to an object, its transform or one of its components.</summary>
internal sealed class RefPlan(Scope scope, YamlValue node, string path, string? componentName, Type targetType) : ValuePlan
{
    /// <summary>
    /// Null until Resolve finds the object; it stays set even when a later check there fails.
    /// </summary>
    public ObjectPlan? Target { get; private set; }

    public ComponentPlan? Component { get; private set; }

    public YamlValue Node { get; } = node;

    /// <summary>The path as written.</summary>
    public string Path => path;

    /// <summary>Finds what the path names once the whole tree is known; false with a message when it dangles.</summary>
    public bool Resolve(ComponentRegistry registry, DiagnosticBag diagnostics)
    {
        Target = scope.Resolve(path);
        if (Target is null)
        {
            diagnostics.Add(scope.File.Name, Node, $"no object '{path}' in this {(scope.IsPrefab ? "prefab" : "scene")}");
            return false;
        }
        // Objects and transforms need no component lookup: Component stays null, which sends
        // Evaluate down its object route.
        if (targetType == typeof(GameObject) || targetType == typeof(Transform))
        {
            if (componentName is null) return true;
            diagnostics.Add(scope.File.Name, Node, $"'{path}:{componentName}' names a component, but the field takes {(targetType == typeof(Transform) ? "a transform" : "an object")}");
            return false;
        }
        var wanted = targetType;
        if (componentName is not null)
        {
            if (!registry.TryGet(componentName, out var named, out var error))
            {
                diagnostics.Add(scope.File.Name, Node, error!);
                return false;
            }
            if (!targetType.IsAssignableFrom(named.ClrType))
            {
                diagnostics.Add(scope.File.Name, Node, $"{named.Name} is not a {targetType.Name}");
                return false;
            }
            // The named type is as narrow as the field's or narrower, so it can pick out one
            // component where several would fit the field.
            wanted = named.ClrType;
        }
        // The first match in the order of Components wins, and a subclass of the wanted type
        // counts.
        Component = Target.Components.FirstOrDefault(c => wanted.IsAssignableFrom(c.Type.ClrType));
        if (Component is not null) return true;
        diagnostics.Add(scope.File.Name, Node, $"'{path}' has no {wanted.Name} component");
        return false;
    }

    public override object? Evaluate(Instances instances)
    {
        if (Component is not null) return instances.Components[Component];
        var obj = instances.Objects[Target!];
        return targetType == typeof(Transform) ? obj.Transform : obj;
    }
}
