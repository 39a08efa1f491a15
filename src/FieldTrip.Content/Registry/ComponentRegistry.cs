using System.Reflection;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Registry;

/// <summary>
/// Component types by the name scene files use (the class name, exactly), built once at start-up
/// from the assemblies that hold components, so nothing is looked up by reflection per frame.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentType> _byType = new();
    private readonly Dictionary<string, List<string>> _clashes = new(StringComparer.Ordinal);

    private ComponentRegistry() { }

    public IEnumerable<ComponentType> Types => _byType.Values;

    /// <summary>Every concrete component with a parameterless constructor in <paramref name="assemblies"/>.</summary>
    public static ComponentRegistry FromAssemblies(params Assembly[] assemblies)
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) continue;
                if (type.GetConstructor(Type.EmptyTypes) is null) continue;
                registry.Add(type);
            }
        }
        return registry;
    }

    public static ComponentRegistry FromTypes(params Type[] types)
    {
        var registry = new ComponentRegistry();
        foreach (var t in types) registry.Add(t);
        return registry;
    }

    public ComponentType? Find(Type type) => _byType.GetValueOrDefault(type);

    /// <summary>Looks a type up by its class name, or its full name when two classes share one.</summary>
    public bool TryGet(string name, out ComponentType type, out string? error)
    {
        error = null;
        if (_clashes.TryGetValue(name, out var candidates))
        {
            type = null!;
            error = $"component type '{name}' is ambiguous: write one of {string.Join(", ", candidates)}";
            return false;
        }
        if (_byName.TryGetValue(name, out type!)) return true;
        error = $"unknown component type '{name}'";
        return false;
    }

    private void Add(Type type)
    {
        if (_byType.ContainsKey(type)) return;
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var info = new ComponentType(type);
        _byType[type] = info;
        _byName[type.FullName!] = info;
        if (_clashes.TryGetValue(type.Name, out var list)) list.Add(type.FullName!);
        else if (_byName.TryGetValue(type.Name, out var other) && other.ClrType != type)
        {
            _byName.Remove(type.Name);
            _clashes[type.Name] = new List<string> { other.ClrType.FullName!, type.FullName! };
        }
        else _byName[type.Name] = info;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
