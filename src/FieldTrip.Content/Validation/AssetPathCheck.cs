using FieldTrip.Engine.Resources;

namespace FieldTrip.Content.Validation;

/// <summary>
/// Text fields that name files (a mesh's panorama, a video player's movie) are checked like
/// fields typed as files: a missing one is reported at the line that set it, which for a prefab
/// instance is its override.
/// </summary>
internal static class AssetPathCheck
{
    public static void Check(string contentRoot, IEnumerable<PlacedField> fields, DiagnosticBag diagnostics)
    {
        var awaited = GeneratedContent.IsAwaited(contentRoot);
        foreach (var field in fields)
        {
            if (field.Field.AssetPath is not { } asset || field.Value is not string { Length: > 0 } name) continue;
            if (Locate(contentRoot, asset.Folder, name) is not var (full, shown)) continue;
            if (awaited && shown is not null && GeneratedContent.Holds(shown)) continue;
            if (File.Exists(full)) continue;
            var where = asset.Folder == AssetFolder.StreamingAssets && shown is not null && shown != name ? $" (looked for {shown})" : "";
            diagnostics.Add(field.File, field.Line, field.Column, $"{field.ObjectPath}: missing {asset.Kind} '{name}'{where}");
        }
    }

    // The file a name stands for, and how to show it relative to the content folder; null for a
    // web address, which only playing can check.
    private static (string Full, string? Shown)? Locate(string contentRoot, AssetFolder folder, string name)
    {
        if (Uri.TryCreate(name, UriKind.Absolute, out var uri) && !Path.IsPathRooted(name))
        {
            if (uri.IsFile) return (uri.LocalPath, null);
            return null;
        }
        if (Path.IsPathRooted(name)) return (name, null);
        var relative = folder == AssetFolder.StreamingAssets ? $"{GeneratedContent.StreamingAssets}/{name}" : name;
        return (Path.Combine(contentRoot, relative), relative.Replace('\\', '/'));
    }
}
