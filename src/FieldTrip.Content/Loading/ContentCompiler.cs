/*
 * Turns scene and prefab YAML into a tree of ObjectPlan and a list of bindings, in two stages.
 * BuildObject walks the tree and calls Place for prefab nodes, which calls BuildObject again on
 * the prefab's root; connections met on the way are queued with their scope. Finish then resolves
 * references and connections, once the whole tree is planned. Problems go to the shared
 * DiagnosticBag and the walk carries on, so callers must look there before using the result. Use a
 * new instance for each scene or prefab, because the queues are not emptied between compiles.
 */
using System.Numerics;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using FieldTrip.Content.Wiring;
using FieldTrip.Content.Yaml;
using static FieldTrip.Content.Loading.YamlValues;

namespace FieldTrip.Content.Loading;

/// <summary>
/// Reads a scene file with the prefabs it places into a checked description, reporting every
/// problem with its position. Nothing live is made here, so a scene with any error is refused
/// before a single object exists.
/// </summary>
internal sealed class ContentCompiler
{
    private const string ObjectKeys = "name, tag, layer, active, position, rotation, scale, components, children, prefab, overrides";

    private readonly ContentFolder _folder;
    private readonly DiagnosticBag _diagnostics;
    /// <summary>
    /// The converter is given this same list, so references found while converting values can be
    /// resolved together in Finish.
    /// </summary>
    private readonly List<RefPlan> _refs = new();
    /// <summary>
    /// Each node is kept with the scope it was written in, because object paths mean different
    /// things in a scene and in a prefab file.
    /// </summary>
    private readonly List<(Scope Scope, YamlValue Node)> _connections = new();
    private readonly Dictionary<string, YamlFile> _prefabFiles;
    /// <summary>
    /// Prefabs whose trees are being built right now, innermost on top. Place uses it to stop a
    /// prefab that contains itself, which would otherwise recurse without end.
    /// </summary>
    private readonly Stack<string> _placing = new();
    private readonly ValueConverter _converter;

    /// <param name="prefabFiles">Prefab files already read, shared by the compilers of one pass over the content
    /// (each file is read and its syntax reported once); a compiler of its own when not given.</param>
    public ContentCompiler(ContentFolder folder, DiagnosticBag diagnostics, Dictionary<string, YamlFile>? prefabFiles = null)
    {
        _folder = folder;
        _diagnostics = diagnostics;
        _prefabFiles = prefabFiles ?? new(StringComparer.Ordinal);
        _converter = new ValueConverter(folder.Root, _refs);
    }

    public CompiledScene CompileScene(string sceneName) => Compile(YamlFile.Read(_folder.Root, ContentFolder.SceneFile(sceneName), _diagnostics), sceneName);

    public CompiledScene Compile(YamlFile file, string sceneName)
    {
        var root = new ObjectPlan(sceneName, null);
        var scope = new Scope(file, root, isPrefab: false);
        // A scene with nothing in it would open as a black screen with no way on.
        if (file.Root is null && !file.Unreadable) Error(scope, null, "the scene file is empty: a scene needs objects:");
        if (file.Root is YamlMapping map)
        {
            foreach (var (key, keyNode, value) in Entries(map))
            {
                switch (key)
                {
                    case "objects": EachItem(value, scope, "objects", item => BuildObject(item, root, scope)); break;
                    case "connections": EachItem(value, scope, "connections", item => _connections.Add((scope, item))); break;
                    default: Error(scope, keyNode, $"unknown key '{key}' (a scene file has objects and connections)"); break;
                }
            }
        }
        else if (file.Root is not null) Error(scope, file.Root, "expected a mapping with objects: and connections:");
        // Covers a missing key, a key with nothing after it and an empty list. EachItem passes
        // over the last two in silence, so they have to be caught here.
        if (file.Root is YamlMapping scene && Get(scene, "objects") is null or YamlScalar { IsNull: true } or YamlSequence { Items.Count: 0 })
            Error(scope, file.Root, "the scene has no objects: a scene needs at least one under objects:");
        return Finish(root);
    }

    /// <summary>Checks a prefab on its own, so that one no scene places yet is still checked.</summary>
    public CompiledScene CompilePrefab(string prefabName)
    {
        // Takes the place of the scene as parent, since Place needs one to hang the prefab's root
        // on.
        var holder = new ObjectPlan("(prefab)", null);
        if (!_prefabFiles.TryGetValue(prefabName, out var file))
            _prefabFiles[prefabName] = file = YamlFile.Read(_folder.Root, ContentFolder.PrefabFile(prefabName), _diagnostics);
        Place(new YamlScalar(prefabName), new Scope(file, holder, isPrefab: false), holder);
        return Finish(holder);
    }

    /// <summary>
    /// The order matters: resolving a connection may convert constant arguments, which can add to
    /// _refs after the first pass. The second pass therefore takes the references that still have
    /// no target; if an earlier failure reports the same diagnostic again, the bag drops it.
    /// </summary>
    private CompiledScene Finish(ObjectPlan root)
    {
        foreach (var r in _refs) r.Resolve(_folder.Registry, _diagnostics);
        var resolver = new ConnectionResolver(_folder.Registry, _converter, _diagnostics);
        var bindings = new List<BindingPlan>();
        foreach (var (scope, node) in _connections)
            if (resolver.Resolve(node, scope) is { } binding) bindings.Add(binding with { Origin = (scope.File.Name, node.Line, node.Column) });
        // Constant arguments may hold references of their own.
        foreach (var r in _refs) if (r.Target is null) r.Resolve(_folder.Registry, _diagnostics);
        return new CompiledScene(root, bindings);
    }

    private void EachItem(YamlValue value, Scope scope, string what, Action<YamlValue> each)
    {
        // A key with nothing after it counts as an empty list, not as a mistake.
        if (value is YamlScalar { IsNull: true }) return;
        if (value is not YamlSequence seq) { Error(scope, value, $"{what}: expects a list"); return; }
        foreach (var item in seq.Items) each(item);
    }

    /// <summary>
    /// Returns null, with the error reported, when the node gives no object to plan. A planned
    /// object needs no adding by the caller: the ObjectPlan constructor puts it in its parent's
    /// children.
    /// </summary>
    private ObjectPlan? BuildObject(YamlValue node, ObjectPlan parent, Scope scope)
    {
        if (node is not YamlMapping map) { Error(scope, node, "expected an object: a mapping with name:"); return null; }
        ObjectPlan? planned;
        var prefab = Get(map, "prefab");
        if (prefab is not null)
        {
            // The prefab is placed before the node's other keys are read, so what the instance
            // says wins wherever it is written. With {position: [1, 0, 0], prefab: X}, X's root
            // first gets its own position and then [1, 0, 0].
            planned = Place(prefab, scope, parent);
            if (planned is null) return null;
        }
        else
        {
            var name = Text(Get(map, "name"));
            if (string.IsNullOrEmpty(name)) { Error(scope, map, "an object needs a name:"); return null; }
            planned = new ObjectPlan(name, parent);
        }
        // For a prefab instance this replaces the origin set while the prefab's root was built, so
        // messages point at the node that placed it.
        planned.Origin = (scope.File.Name, map.Line, map.Column);
        YamlValue? overrides = null;
        foreach (var (key, keyNode, value) in Entries(map))
        {
            switch (key)
            {
                case "prefab": break;
                case "name" or "tag" or "layer" or "active" or "position" or "rotation" or "scale": SetProperty(planned, key, value, scope); break;
                // On a prefab instance, components and children are added to those the prefab
                // brought; they do not replace them.
                case "components": EachItem(value, scope, key, item => AddComponent(planned, item, scope)); break;
                case "children": EachItem(value, scope, key, item => BuildObject(item, planned, scope)); break;
                // Put off until the loop ends, so that an override can also reach components and
                // children listed after it in the same node.
                case "overrides" when prefab is not null: overrides = value; break;
                case "overrides": Error(scope, keyNode, "overrides: belongs to a prefab instance (an object with prefab:)"); break;
                default: Error(scope, keyNode, $"unknown key '{key}' (an object has {ObjectKeys})"); break;
            }
        }
        if (overrides is not null) EachItem(overrides, scope, "overrides", item => Override(planned, item, scope));
        return planned;
    }

    /// <summary>Places a prefab's tree under <paramref name="parent"/>; paths in the prefab file start at its root.</summary>
    private ObjectPlan? Place(YamlValue prefabNode, Scope outer, ObjectPlan parent)
    {
        var name = Text(prefabNode) ?? "";
        if (!_folder.HasPrefab(name)) { Error(outer, prefabNode, $"unknown prefab '{name}' (no {ContentFolder.PrefabFile(name)})"); return null; }
        // The stack lists the innermost name first, so it is reversed for the message: if A places
        // B and B places A, the text reads "A > B > A".
        if (_placing.Contains(name)) { Error(outer, prefabNode, $"prefab '{name}' places itself ({string.Join(" > ", _placing.Reverse())} > {name})"); return null; }
        if (!_prefabFiles.TryGetValue(name, out var file))
            _prefabFiles[name] = file = YamlFile.Read(_folder.Root, ContentFolder.PrefabFile(name), _diagnostics);
        // The prefab's root does not exist yet, so the scope starts at the parent and is moved to
        // the real root after BuildObject returns.
        var scope = new Scope(file, parent, isPrefab: true);
        if (file.Root is not YamlMapping map) { Error(scope, file.Root, "a prefab file needs root: (the object tree) and may have connections:"); return null; }
        YamlValue? rootNode = null;
        foreach (var (key, keyNode, value) in Entries(map))
        {
            switch (key)
            {
                case "root": rootNode = value; break;
                // Accepted here but queued further down, after the tree has been built; if that
                // fails, the prefab's connections are left out.
                case "connections": break;
                default: Error(scope, keyNode, $"unknown key '{key}' (a prefab file has root and connections)"); break;
            }
        }
        if (rootNode is null) { Error(scope, map, "a prefab file needs root:"); return null; }
        _placing.Push(name);
        var planned = BuildObject(rootNode, parent, scope);
        // Popped as soon as the tree is done, so the same prefab may be placed again beside this
        // one; just nesting it in itself is refused.
        _placing.Pop();
        if (planned is null) return null;
        // Must happen before Finish runs, because the queued connections hold this scope and are
        // resolved against its root.
        scope.Root = planned;
        if (Get(map, "connections") is { } connections) EachItem(connections, scope, "connections", item => _connections.Add((scope, item)));
        return planned;
    }

    private void SetProperty(ObjectPlan planned, string key, YamlValue value, Scope scope)
    {
        // The type picked here must match the cast for the same key below. A new property also
        // needs its name in BuildObject, Override and ObjectKeys.
        var type = key switch { "layer" => typeof(int), "active" => typeof(bool), "position" or "rotation" or "scale" => typeof(Vector3), _ => typeof(string) };
        // A value that does not convert to a non-null constant leaves the property as it was: the
        // default, or what the prefab set.
        if (_converter.Convert(value, type, scope, _diagnostics) is not ConstantPlan { Value: { } v }) return;
        switch (key)
        {
            case "name": planned.Name = (string)v; break;
            case "tag": planned.Tag = (string)v; break;
            case "layer": planned.Layer = (int)v; break;
            case "active": planned.Active = (bool)v; break;
            case "position": planned.Position = (Vector3)v; break;
            case "rotation": planned.EulerAngles = (Vector3)v; break;
            case "scale": planned.Scale = (Vector3)v; break;
        }
    }

    private void AddComponent(ObjectPlan owner, YamlValue item, Scope scope)
    {
        YamlValue typeNode = item;
        YamlValue? fields = null;
        // "TypeName: {field: value}" parses as a mapping with one entry, whose key is the type. A
        // mapping with two entries fails both tests and is reported.
        if (item is YamlMapping { Count: 1 } single)
        {
            (typeNode, fields) = (single.Entries[0].Key, single.Entries[0].Value);
        }
        else if (item is not YamlScalar)
        {
            Error(scope, item, "expected a component: TypeName, or TypeName: {field: value}");
            return;
        }
        if (!_folder.Registry.TryGet(Text(typeNode) ?? "", out var type, out var error)) { Error(scope, typeNode, error!); return; }
        var component = new ComponentPlan(type, owner);
        // Added before its fields are read, so one bad field does not make later overrides
        // complain that the component is missing.
        owner.Components.Add(component);
        if (fields is null or YamlScalar { IsNull: true }) return;
        if (fields is not YamlMapping map) { Error(scope, fields, $"the fields of {type.Name} go in a mapping"); return; }
        foreach (var (key, keyNode, value) in Entries(map)) SetField(component, key, keyNode, value, scope);
    }

    private void SetField(ComponentPlan component, string name, YamlValue at, YamlValue value, Scope scope)
    {
        var member = component.Type.Member(name);
        if (member is null)
        {
            // Looks for a member that differs just in case, so 'Label' can be answered with
            // 'label'.
            var near = component.Type.Members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            Error(scope, at, $"{component.Type.Name} has no field '{name}'" + (near is null ? "" : $" (did you mean '{near}'?)"));
            return;
        }
        if (member.IsEvent) { Error(scope, at, $"'{name}' of {component.Type.Name} is an event: wire it under connections:"); return; }
        if (!member.CanWrite) { Error(scope, at, $"'{name}' of {component.Type.Name} cannot be set"); return; }
        // Set replaces an earlier value for the same member, which is how an override beats the
        // prefab. The plan carries the file and node of the new value, so it is traced to where
        // the override was written.
        if (_converter.Convert(value, member.ValueType, scope, _diagnostics) is { } plan) component.Set(new FieldPlan(member, plan, scope.File.Name, value));
    }

    private void Override(ObjectPlan instance, YamlValue item, Scope scope)
    {
        if (item is not YamlMapping map) { Error(scope, item, "expected an override: {path: ..., component: ..., field: ..., value: ...}"); return; }
        // An unknown key is reported, but the rest of the override is still applied.
        foreach (var (key, keyNode, _) in Entries(map))
            if (key is not ("path" or "component" or "field" or "value")) Error(scope, keyNode, $"unknown key '{key}' (an override has path, component, field and value)");
        var pathNode = Get(map, "path");
        var path = Text(pathNode) ?? "";
        // Paths start below the instance and leave out its own name: "A/B" is child B of its child
        // A, while no path or "." means the instance itself.
        var target = path is "" or "." ? instance : instance.Find(path);
        if (target is null) { Error(scope, pathNode, $"no object '{path}' in this prefab instance"); return; }
        var fieldNode = Get(map, "field");
        var value = Get(map, "value");
        if (Text(fieldNode) is not { Length: > 0 } field || value is null) { Error(scope, map, "an override needs field: and value:"); return; }
        var componentNode = Get(map, "component");
        if (componentNode is null)
        {
            if (field is "name" or "tag" or "layer" or "active" or "position" or "rotation" or "scale") SetProperty(target, field, value, scope);
            else Error(scope, fieldNode, $"'{field}' is not an object property; name the component: that holds it");
            return;
        }
        var componentName = Text(componentNode) ?? "";
        // Accepts the registered name or the full CLR name. If the object has several components
        // of that type, the first one is changed.
        var component = target.Components.FirstOrDefault(c => c.Type.Name == componentName || c.Type.ClrType.FullName == componentName);
        if (component is null) { Error(scope, componentNode, $"'{target}' has no {componentName} component"); return; }
        SetField(component, field, fieldNode!, value, scope);
    }

    private void Error(Scope scope, YamlValue? at, string message) => _diagnostics.Add(scope.File.Name, at, message);
}
