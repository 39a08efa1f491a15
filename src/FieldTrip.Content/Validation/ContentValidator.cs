/*
 * Compiles the scenes and then the prefabs of a content folder into plans, with one DiagnosticBag
 * passed through the steps to gather the problems. Validate drives the pass: Collect,
 * CollectObjects and Placed flatten the compiled trees into records, while WarnTwins reports on a
 * scene's tree directly. The lists must be full before AssetPathCheck and the supplied checks run,
 * because those read the records and not the plans.
 */
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using FieldTrip.Content.Wiring;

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
        // Every later step reads from the folder, so the pass ends here with this one entry and
        // the supplied checks do not run.
        if (!Directory.Exists(folder.Root))
        {
            diagnostics.Add(contentRoot, 1, 1, "no such content folder");
            return diagnostics.Items;
        }
        var order = BuildOrder.Read(folder.Root, diagnostics);
        foreach (var (name, node) in order.Entries)
            if (!folder.HasScene(name)) diagnostics.Add(order.File!.Name, node, $"build order lists '{name}' but there is no {ContentFolder.SceneFile(name)}");

        // Names in Outside count as listed too, so their scenes raise no message in the loop
        // below.
        var listed = order.Scenes.Concat(order.Outside).ToHashSet(StringComparer.Ordinal);
        var fields = new List<PlacedField>();
        var objects = new List<PlacedObject>();
        var connections = new List<PlacedConnection>();
        // One reading of each prefab for the whole pass: a menu placed in every scene is parsed once, not per scene.
        var prefabFiles = new Dictionary<string, FieldTrip.Content.Yaml.YamlFile>(StringComparer.Ordinal);
        foreach (var scene in folder.SceneNames())
        {
            if (order.File is not null && !listed.Contains(scene))
                diagnostics.Add(ContentFolder.SceneFile(scene), 1, 1, $"scene '{scene}' is not in the build order ({ContentFolder.BuildOrderFile})");
            var compiled = new ContentCompiler(folder, diagnostics, prefabFiles).CompileScene(scene);
            Collect(scene, compiled.Root, fields);
            CollectObjects(scene, compiled.Root, objects);
            connections.AddRange(compiled.Bindings.Select(b => Placed(scene, b)));
            WarnTwins(compiled.Root, diagnostics);
        }
        // A prefab's own values are checked once from the prefab, whether or not a scene places it.
        var prefabFields = new List<PlacedField>();
        foreach (var prefab in folder.PrefabNames())
            Collect($"(prefab {prefab})", new ContentCompiler(folder, diagnostics, prefabFiles).CompilePrefab(prefab).Root, prefabFields);
        // While generated content is awaited, this one message stands for the missing files in it,
        // which AssetPathCheck then skips.
        if (GeneratedContent.IsAwaited(folder.Root)) diagnostics.Add(GeneratedContent.Folder, 1, 1, GeneratedContent.NotMadeMessage);
        AssetPathCheck.Check(folder.Root, fields.Concat(prefabFields), diagnostics);

        // Supplied checks get only the values placed in scenes; prefabFields goes no further than
        // the path check above.
        var context = new ContentCheckContext(folder, order.Scenes, fields, objects, connections);
        foreach (var check in checks ?? []) check.Check(context, diagnostics);
        return diagnostics.Sorted();
    }

    /// <summary>Paths reach only the first of two siblings with one name, so the second is likely a slip.</summary>
    private static void WarnTwins(ObjectPlan obj, DiagnosticBag diagnostics)
    {
        // A fresh set for each parent, so equal names clash only between siblings. Three children
        // named 'Door' give two warnings, at the second and the third; 'door' beside 'Door' gives
        // none.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in obj.Children)
        {
            if (!seen.Add(child.Name))
            {
                var (file, line, column) = child.Origin;
                var under = obj.Parent is null ? "the scene's roots" : $"'{obj}'";
                diagnostics.Add(file, line, column, $"two objects named '{child.Name}' under {under}: a path reaches only the first", DiagnosticSeverity.Warning);
            }
            WarnTwins(child, diagnostics);
        }
    }

    private static void CollectObjects(string scene, ObjectPlan obj, List<PlacedObject> into)
    {
        // The root only holds the scene's top objects and is not one itself, so it gets no record.
        // Adding a parent before its children keeps the list in file order.
        if (obj.Parent is not null)
        {
            var (file, line, column) = obj.Origin;
            into.Add(new PlacedObject(scene, obj.ToString(), obj.Tag, obj.Components.Select(c => c.Type).ToArray(), file, line, column));
        }
        foreach (var child in obj.Children) CollectObjects(scene, child, into);
    }

    // Values a check has no use for (materials, pictures made on the spot) are left out.
    private static readonly object NotPlaced = new();

    private static PlacedReference Placed(RefPlan reference) => new(reference.Path, reference.Target?.ToString());

    private static Dictionary<string, object?> Placed(RecordPlan record)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A constant null stays as an entry holding null, but a value that is neither a constant
        // nor a reference leaves no entry at all.
        foreach (var (field, value) in record.Fields)
        {
            if (value is ConstantPlan constant) fields[field.Name] = constant.Value;
            else if (value is RefPlan reference) fields[field.Name] = Placed(reference);
        }
        return fields;
    }

    private static PlacedConnection Placed(string scene, BindingPlan b)
    {
        var (file, line, column) = b.Origin;
        // A connection to a whole object has no target component: the path then comes from
        // TargetObject, and the record's target type is null.
        var target = b.Target?.Owner ?? b.TargetObject!;
        return new PlacedConnection(scene, b.Source.Owner.ToString(), b.Source.Type, b.Event.Name, target.ToString(), b.Target?.Type, b.Operation.Name, file, line, column);
    }

    private static void Collect(string scene, ObjectPlan obj, List<PlacedField> into)
    {
        foreach (var c in obj.Components)
        {
            foreach (var f in c.Fields)
            {
                // For a list the first form that answers non-null wins: references, then records,
                // then plain constants. A list that fits none of them falls through to NotPlaced.
                object? placed = f.Value switch
                {
                    ConstantPlan constant => constant.Value,
                    RefPlan reference => Placed(reference),
                    ListPlan list when list.References() is { } paths => new PlacedReferences(paths),
                    ListPlan list when list.Records() is { } records => new PlacedRecords(records.Select(Placed).ToArray()),
                    ListPlan list when list.Constants() is { } values => values,
                    _ => NotPlaced,
                };
                // Compared with a marker object because null is a real value here: a field written
                // as null is still recorded.
                if (!ReferenceEquals(placed, NotPlaced)) into.Add(new PlacedField(scene, obj.ToString(), c.Type, f.Member, placed, f.File, f.Node.Line, f.Node.Column));
            }
        }
        foreach (var child in obj.Children) Collect(scene, child, into);
    }
}
