using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Loading;

/// <summary>
/// Where paths written in a file start: a scene file names objects from the scene's roots, a
/// prefab file from its own root (written ".").
/// </summary>
internal sealed class Scope(YamlFile file, ObjectPlan root, bool isPrefab)
{
    public YamlFile File { get; } = file;

    public ObjectPlan Root { get; set; } = root;

    public bool IsPrefab { get; } = isPrefab;

    public ObjectPlan? Resolve(string path)
    {
        if (IsPrefab && (path.Length == 0 || path == ".")) return Root;
        if (IsPrefab && path.StartsWith("./", StringComparison.Ordinal)) path = path[2..];
        if (path.Length == 0) return null;
        return Root.Find(path);
    }
}
