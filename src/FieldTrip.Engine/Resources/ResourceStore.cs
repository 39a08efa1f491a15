using FieldTrip.Engine.Logging;

namespace FieldTrip.Engine.Resources;

/// <summary>
/// Packaged text resources by name, read from resources/ under the content folder (authored files
/// first, then generated/), and the streaming-assets folder that movies are played from.
/// </summary>
public sealed class ResourceStore(string contentRoot, string streamingAssetsPath, EngineLog log)
{
    private static readonly string[] TextExtensions = ["", ".txt", ".csv", ".json", ".yaml"];
    private readonly Dictionary<string, string?> _cache = new(StringComparer.Ordinal);

    public string ContentRoot { get; } = contentRoot;

    public string StreamingAssetsPath { get; } = streamingAssetsPath;

    /// <summary>The file behind a resource name, or null.</summary>
    public string? FindFile(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        foreach (var dir in new[] { Path.Combine(ContentRoot, "resources"), Path.Combine(ContentRoot, "generated", "resources") })
            foreach (var ext in TextExtensions)
            {
                var path = Path.Combine(dir, name + ext);
                if (File.Exists(path)) return path;
            }
        return null;
    }

    /// <summary>The text of a resource, or null with a logged error when there is none.</summary>
    public string? LoadText(string name)
    {
        if (_cache.TryGetValue(name, out var cached)) return cached;
        var path = FindFile(name);
        string? text = null;
        if (path is null) log.Error($"Text resource '{name}' not found under {Path.Combine(ContentRoot, "resources")}.");
        else
        {
            try { text = File.ReadAllText(path); }
            catch (IOException e) { log.Error($"Text resource '{name}' could not be read: {e.Message}"); }
        }
        _cache[name] = text;
        return text;
    }

    /// <summary>A path inside the streaming-assets folder.</summary>
    public string StreamingAsset(string fileName) => Path.Combine(StreamingAssetsPath, fileName);
}
