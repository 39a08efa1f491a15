using System.Linq.Expressions;
using System.Reflection;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Registry;

/// <summary>
/// A component type as scene files see it: how to make one, the members a file may set or wire,
/// and its public operations. Worked out once per type, when the registry is built.
/// </summary>
public sealed class ComponentType
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<string, SceneMember> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<MethodInfo>> _operations = new(StringComparer.Ordinal);
    private readonly Func<Component> _create;

    private static readonly PropertyInfo EnabledProperty = typeof(Component).GetProperty(nameof(Component.Enabled))!;

    internal ComponentType(Type type)
    {
        ClrType = type;
        Name = type.Name;
        _create = Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
        // The host's flag, written with the host's capital so it never collides with a component's own fields.
        _members[nameof(Component.Enabled)] = new SceneMember(EnabledProperty, null) { SetAfterAttach = true };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared)) AddField(f);
            foreach (var p in t.GetProperties(Declared)) AddProperty(p);
            foreach (var m in t.GetMethods(Declared))
            {
                if (!m.IsPublic || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
                if (!_operations.TryGetValue(m.Name, out var list)) _operations[m.Name] = list = new List<MethodInfo>();
                // A derived override hides the base one with the same signature.
                if (!list.Any(x => SameSignature(x, m))) list.Add(m);
            }
        }
    }

    public Type ClrType { get; }

    public string Name { get; }

    public IReadOnlyDictionary<string, SceneMember> Members => _members;

    public Component Create() => _create();

    public SceneMember? Member(string name) => _members.GetValueOrDefault(name);

    /// <summary>Public operations named exactly <paramref name="name"/>, derived first.</summary>
    public IReadOnlyList<MethodInfo> Operations(string name) =>
        _operations.TryGetValue(name, out var list) ? list : Array.Empty<MethodInfo>();

    private void AddField(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || _members.ContainsKey(f.Name) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) return;
        var marked = f.IsDefined(typeof(SceneFieldAttribute), true);
        if (!f.IsPublic && !marked) return;
        var shape = EventShape.Of(f.FieldType);
        if (f.IsInitOnly && shape is null) return;
        _members[f.Name] = new SceneMember(f, shape);
    }

    private void AddProperty(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || _members.ContainsKey(p.Name) || p.GetMethod is null || p.GetMethod.IsStatic) return;
        var marked = p.IsDefined(typeof(SceneFieldAttribute), true);
        var shape = EventShape.Of(p.PropertyType);
        // Public settable properties are values too: the host's own components (images, texts,
        // video players) keep their settings in PascalCase properties.
        if ((marked || (p.GetMethod.IsPublic && p.SetMethod is { IsPublic: true })) && p.SetMethod is not null) _members[p.Name] = new SceneMember(p, shape);
        else if (shape is not null && (p.GetMethod.IsPublic || marked)) _members[p.Name] = new SceneMember(p, shape);
    }

    private static bool SameSignature(MethodInfo a, MethodInfo b) =>
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    public override string ToString() => Name;
}
