using FieldTrip.Content.Yaml;

namespace FieldTrip.Content;

/// <summary>
/// The ordered scene names of <c>build-order.yaml</c> (<c>scenes: [Menu, Station]</c>); a scene's
/// position is its build index. Scenes listed under <c>outside:</c> are content too but not part of
/// the trip (demos): they open only by name and no step leads into or out of them.
/// </summary>
public sealed class BuildOrder
{
    private readonly List<(string Name, YamlValue Node)> _entries = new();

    private BuildOrder(YamlFile? file) => File = file;

    public YamlFile? File { get; }

    public IReadOnlyList<string> Scenes => _entries.Select(e => e.Name).ToList();

    /// <summary>The scenes kept outside the trip's order.</summary>
    public IReadOnlyList<string> Outside { get; private set; } = [];

    internal IReadOnlyList<(string Name, YamlValue Node)> Entries => _entries;

    public static BuildOrder Read(string contentRoot, DiagnosticBag diagnostics)
    {
        if (!System.IO.File.Exists(Path.Combine(contentRoot, ContentFolder.BuildOrderFile)))
        {
            diagnostics.Add(ContentFolder.BuildOrderFile, 1, 1, "no build order: the content folder needs build-order.yaml listing its scenes");
            return new BuildOrder(null);
        }
        var file = YamlFile.Read(contentRoot, ContentFolder.BuildOrderFile, diagnostics);
        var order = new BuildOrder(file);
        var list = file.Root is YamlMapping map ? map["scenes"] as YamlSequence : null;
        if (list is null)
        {
            if (file.Root is not null || !diagnostics.HasErrors) diagnostics.Add(file.Name, file.Root, "expected scenes: followed by a list of scene names");
            return order;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (file.Root is YamlMapping top && top["outside"] is YamlSequence outside)
            order.Outside = outside.Items.OfType<YamlScalar>().Where(o => o.Value is { Length: > 0 }).Select(o => o.Value!).ToList();
        foreach (var item in list.Items)
        {
            if (item is not YamlScalar { Value.Length: > 0 } s) { diagnostics.Add(file.Name, item, "expected a scene name"); continue; }
            if (!seen.Add(s.Value!)) diagnostics.Add(file.Name, item, $"scene '{s.Value}' is listed twice");
            order._entries.Add((s.Value!, item));
        }
        return order;
    }
}
