using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;

namespace FieldTrip.Content.Validation;

/// <summary>
/// Checks a whole content folder the way loading would, and more: every scene and prefab, the
/// build order against the scene files, and any checks the subsystems add.
/// </summary>
public static class ContentValidator
{
    public static IReadOnlyList<Diagnostic> Validate(string contentRoot, ComponentRegistry registry, IEnumerable<IContentCheck>? checks = null)
    {
        var folder = new ContentFolder(contentRoot, registry);
        var diagnostics = new DiagnosticBag();
        if (!Directory.Exists(folder.Root))
        {
            diagnostics.Add(contentRoot, 1, 1, "no such content folder");
            return diagnostics.Items;
        }
        var order = BuildOrder.Read(folder.Root, diagnostics);
        foreach (var (name, node) in order.Entries)
            if (!folder.HasScene(name)) diagnostics.Add(order.File!.Name, node, $"build order lists '{name}' but there is no {ContentFolder.SceneFile(name)}");

        var listed = order.Scenes.ToHashSet(StringComparer.Ordinal);
        var fields = new List<PlacedField>();
        foreach (var scene in folder.SceneNames())
        {
            if (order.File is not null && !listed.Contains(scene))
                diagnostics.Add(ContentFolder.SceneFile(scene), 1, 1, $"scene '{scene}' is not in the build order ({ContentFolder.BuildOrderFile})");
            var compiled = new ContentCompiler(folder, diagnostics).CompileScene(scene);
            Collect(scene, compiled.Root, fields);
        }
        foreach (var prefab in folder.PrefabNames()) new ContentCompiler(folder, diagnostics).CompilePrefab(prefab);

        var context = new ContentCheckContext(folder, order.Scenes, fields);
        foreach (var check in checks ?? []) check.Check(context, diagnostics);
        return diagnostics.Sorted();
    }

    private static void Collect(string scene, ObjectSpec obj, List<PlacedField> into)
    {
        foreach (var c in obj.Components)
        {
            foreach (var f in c.Fields)
            {
                if (f.Value is not ConstantPlan constant) continue;
                into.Add(new PlacedField(scene, obj.ToString(), c.Type, f.Member, constant.Value, f.File, (int)f.Node.Start.Line, (int)f.Node.Start.Column));
            }
        }
        foreach (var child in obj.Children) Collect(scene, child, into);
    }
}
