using System.Collections;
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Editing;

/// <summary>
/// Changes a scene or prefab document the way a content tool would: by object path, component
/// and field name. A value equal to the default is not written (its entry is removed), so that
/// generated files hold only what differs, as hand-written ones do. Everything else in the file,
/// comments included, is left as it was.
/// </summary>
public sealed class SceneEditor(YamlFile file, ComponentRegistry registry, string contentRoot)
{
    private static readonly Dictionary<string, string> PropertyDefaults = new(StringComparer.Ordinal)
    {
        ["tag"] = "Untagged",
        ["layer"] = "0",
        ["active"] = "true",
        ["position"] = "[0, 0, 0]",
        ["rotation"] = "[0, 0, 0]",
        ["scale"] = "[1, 1, 1]",
    };

    public YamlFile File { get; } = file;

    /// <summary>Sets a field of the first <paramref name="componentType"/> on the object at <paramref name="objectPath"/>.</summary>
    public void SetField(string objectPath, string componentType, string field, YamlValue value)
    {
        if (!registry.TryGet(componentType, out var type, out var error)) throw new ArgumentException(error, nameof(componentType));
        var member = type.Member(field) ?? throw new ArgumentException($"{type.Name} has no field '{field}'", nameof(field));
        var components = Object(objectPath)["components"] as YamlSequence ?? throw new ArgumentException($"'{objectPath}' has no {componentType} component");
        var index = components.Items.FindIndex(item => ComponentName(item) == componentType);
        if (index < 0) throw new ArgumentException($"'{objectPath}' has no {componentType} component");

        var fields = components.Items[index] is YamlMapping { Count: 1 } entry ? entry.Entries[0].Value as YamlMapping : null;
        if (IsDefault(type, member, value))
        {
            fields?.Remove(field);
            if (fields is { Count: 0 }) components.Items[index] = new YamlScalar(componentType) { LeadingLines = components.Items[index].LeadingLines };
            return;
        }
        if (fields is null)
        {
            fields = new YamlMapping();
            var holder = new YamlMapping { LeadingLines = components.Items[index].LeadingLines };
            holder.Set(componentType, fields);
            components.Items[index] = holder;
        }
        fields.Set(field, value);
    }

    /// <summary>Sets name, tag, layer, active, position, rotation or scale; a default removes the line.</summary>
    public void SetProperty(string objectPath, string property, YamlValue value)
    {
        var obj = Object(objectPath);
        if (PropertyDefaults.TryGetValue(property, out var @default) && Render(value) == @default) obj.Remove(property);
        else obj.Set(property, value);
    }

    /// <summary>Adds an object under <paramref name="parentPath"/> (null: a root) and returns its mapping.</summary>
    public YamlMapping AddObject(string? parentPath, string name)
    {
        var holder = parentPath is null ? (YamlMapping)File.Root! : Object(parentPath);
        var key = parentPath is null ? "objects" : "children";
        if (holder[key] is not YamlSequence list) holder.Set(key, list = new YamlSequence(new List<YamlValue>()));
        var obj = new YamlMapping();
        obj.Set("name", new YamlScalar(name));
        list.Items.Add(obj);
        return obj;
    }

    public void AddComponent(string objectPath, string componentType)
    {
        var obj = Object(objectPath);
        if (obj["components"] is not YamlSequence list) obj.Set("components", list = new YamlSequence(new List<YamlValue>()));
        list.Items.Add(new YamlScalar(componentType));
    }

    private YamlMapping Object(string path)
    {
        var level = (File.Root as YamlMapping)?["objects"] as YamlSequence;
        YamlMapping? found = null;
        foreach (var part in path.Split('/'))
        {
            found = level?.Items.OfType<YamlMapping>().FirstOrDefault(o => (o["name"] as YamlScalar)?.Value == part);
            if (found is null) throw new ArgumentException($"no object '{path}' written in {File.Name}", nameof(path));
            level = found["children"] as YamlSequence;
        }
        return found!;
    }

    private static string? ComponentName(YamlValue item) => item switch
    {
        YamlScalar s => s.Value,
        YamlMapping { Count: 1 } m => m.Entries[0].Key.Value,
        _ => null,
    };

    private bool IsDefault(ComponentType type, SceneMember member, YamlValue value)
    {
        var diagnostics = new DiagnosticBag();
        var scope = new Scope(File, new ObjectPlan("(edit)", null), isPrefab: false);
        if (new ValueConverter(contentRoot, new List<RefPlan>()).Convert(value, member.ValueType, scope, diagnostics) is not ConstantPlan constant) return false;
        var fresh = member.GetValue(type.Create());
        return Equals(constant.Value, fresh)
            || (constant.Value is IEnumerable a && fresh is IEnumerable b && a is not string && a.Cast<object?>().SequenceEqual(b.Cast<object?>()));
    }

    private static string Render(YamlValue value) => YamlWriter.Write(value).TrimEnd('\n');
}
