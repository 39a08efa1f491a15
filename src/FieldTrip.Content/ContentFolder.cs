using FieldTrip.Content.Registry;
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content;

/// <summary>
/// The layout of a content folder: <c>build-order.yaml</c>, <c>scenes/&lt;Name&gt;.scene.yaml</c> and
/// <c>prefabs/&lt;Name&gt;.prefab.yaml</c> (a prefab's name may hold folders: <c>UI/Hotspot</c>).
/// </summary>
public sealed class ContentFolder(string root, ComponentRegistry registry)
{
    public const string BuildOrderFile = "build-order.yaml";
    public const string SceneSuffix = ".scene.yaml";
    public const string PrefabSuffix = ".prefab.yaml";

    public string Root { get; } = Path.GetFullPath(root);

    public ComponentRegistry Registry { get; } = registry;

    public static string SceneFile(string sceneName) => $"scenes/{sceneName}{SceneSuffix}";

    public static string PrefabFile(string prefabName) => $"prefabs/{prefabName}{PrefabSuffix}";

    public bool HasScene(string sceneName) => IsSafeName(sceneName) && File.Exists(Path.Combine(Root, SceneFile(sceneName)));

    public bool HasPrefab(string prefabName) => IsSafeName(prefabName) && File.Exists(Path.Combine(Root, PrefabFile(prefabName)));

    /// <summary>Scene names that have a file, in ordinal order.</summary>
    public IReadOnlyList<string> SceneNames() => NamesIn("scenes", SceneSuffix);

    public IReadOnlyList<string> PrefabNames() => NamesIn("prefabs", PrefabSuffix);

    private List<string> NamesIn(string folder, string suffix)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Select(f => f[..^suffix.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The document of a scene file, for tools that read, edit and write content.</summary>
    public YamlFile ReadScene(string sceneName, DiagnosticBag diagnostics) => YamlFile.Read(Root, SceneFile(sceneName), diagnostics);

    public YamlFile ReadPrefab(string prefabName, DiagnosticBag diagnostics) => YamlFile.Read(Root, PrefabFile(prefabName), diagnostics);

    /// <summary>Writes a document back to its own file in this folder.</summary>
    public void Save(YamlFile file)
    {
        var path = Path.Combine(Root, file.Name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file.Save(path);
    }

    // A name from a file must not walk out of the content folder.
    private static bool IsSafeName(string name) => name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name);
}
