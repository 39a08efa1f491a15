using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The journal's and the gallery's placeholders stand index for index for their station's content:
/// a placeholder array shorter than its content array, or an empty item in either, would leave an
/// entry that never locks or never opens.
/// </summary>
public sealed class HudContentCheck : IContentCheck
{
    private static readonly string[] Stems = ["upperdam", "stoneford", "ridgecut", "ashlock", "limekiln", "furnacehill", "marketville", "millbrook", "keelhaven"];

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        foreach (var group in context.Fields.Where(f => f.Value is PlacedReferences && f.Component.Name is nameof(JournalManager) or nameof(GalleryManager))
                     .GroupBy(f => (f.Scene, f.ObjectPath, f.Component.Name)))
        {
            // A prefab override and the prefab's own value both appear: the last written wins.
            var fields = new Dictionary<string, PlacedField>(StringComparer.Ordinal);
            foreach (var f in group) fields[f.Field.Name] = f;
            var journal = group.Key.Name == nameof(JournalManager);
            var pairs = Stems.Select(s => journal ? (s + "ENTRIES", s + "HIDDEN") : (s + "Pages", s + "Hidden")).ToList();
            if (!journal) pairs.Add(("flybyPages", "flybyHidden"));
            foreach (var (content, holders) in pairs)
            {
                if (!fields.TryGetValue(content, out var items)) continue;
                var paths = ((PlacedReferences)items.Value!).Paths;
                var holderPaths = fields.TryGetValue(holders, out var h) ? ((PlacedReferences)h.Value!).Paths : [];
                var at = h ?? items;
                if (holderPaths.Count < paths.Count)
                    diagnostics.Add(at.File, at.Line, at.Column, $"{group.Key.ObjectPath} ({group.Key.Name}): {holders} has {holderPaths.Count} placeholder(s) for the {paths.Count} item(s) of {content}; each item needs its own");
                for (var i = 0; i < paths.Count; i++)
                    if (paths[i] is null) diagnostics.Add(items.File, items.Line, items.Column, $"{group.Key.ObjectPath} ({group.Key.Name}): {content}[{i}] is empty");
                for (var i = 0; i < holderPaths.Count; i++)
                    if (holderPaths[i] is null) diagnostics.Add(at.File, at.Line, at.Column, $"{group.Key.ObjectPath} ({group.Key.Name}): {holders}[{i}] is empty");
            }
        }
    }
}
