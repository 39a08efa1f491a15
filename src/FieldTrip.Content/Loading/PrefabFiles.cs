using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Loading;

/// <summary>
/// Prefab files read once for every scene compiled from one folder. A station places the same
/// prefabs as the last one (the head-up menu's file alone is 160 KB of YAML): reading them again
/// for each scene compiled ahead made some 25 MB of short-lived objects a station change, and the
/// collections that came with them, 20–45 ms each, fell in the change's first frames. A file that
/// changed on disk is read again; one that could not be read is never kept, so every compile that
/// places it reports it.
/// </summary>
internal sealed class PrefabFiles(string contentRoot)
{
    private readonly Dictionary<string, (DateTime Written, long Length)> _stamps = new(StringComparer.Ordinal);

    /// <summary>The files by prefab name, for the compiler to read from and add to.</summary>
    public Dictionary<string, YamlFile> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Before a compile: files changed or gone since they were read are read again.</summary>
    public void DropChanged()
    {
        foreach (var (name, stamp) in _stamps.ToList())
            if (Stamp(name) != stamp)
            {
                _stamps.Remove(name);
                Files.Remove(name);
            }
    }

    /// <summary>After a compile: the files it read are kept, but not those it could not read.</summary>
    public void Keep()
    {
        foreach (var (name, file) in Files.ToList())
        {
            if (file.Unreadable) Files.Remove(name);
            else if (!_stamps.ContainsKey(name)) _stamps[name] = Stamp(name);
        }
    }

    private (DateTime, long) Stamp(string name)
    {
        var info = new FileInfo(Path.Combine(contentRoot, ContentFolder.PrefabFile(name)));
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }
}
