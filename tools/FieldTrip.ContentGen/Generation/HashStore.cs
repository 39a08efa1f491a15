namespace FieldTrip.ContentGen.Generation;

/// <summary>
/// content/generated/.hashes: one "hash path" line per output, the hash of the inputs it was made
/// from. An output whose hash is unchanged and whose file exists is not made again.
/// </summary>
public sealed class HashStore(string file)
{
    private readonly Dictionary<string, string> hashes = Load(file);
    private readonly Lock gate = new();

    public bool IsCurrent(string output, string hash, string generatedDir)
    {
        lock (gate)
            return hashes.TryGetValue(output, out var h) && h == hash && File.Exists(Path.Combine(generatedDir, output));
    }

    public void Record(string output, string hash)
    {
        lock (gate)
        {
            hashes[output] = hash;
            Save();
        }
    }

    /// <summary>Forgets outputs that are no longer planned, returning them so their files can go too.</summary>
    public List<string> Prune(IReadOnlySet<string> planned)
    {
        lock (gate)
        {
            var gone = hashes.Keys.Where(k => !planned.Contains(k)).ToList();
            foreach (var k in gone) hashes.Remove(k);
            if (gone.Count > 0) Save();
            return gone;
        }
    }

    private void Save()
    {
        var tmp = file + ".tmp";
        File.WriteAllLines(tmp, hashes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Value} {p.Key}"));
        File.Move(tmp, file, overwrite: true);
    }

    private static Dictionary<string, string> Load(string file)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file)) return d;
        foreach (var line in File.ReadAllLines(file))
        {
            var space = line.IndexOf(' ');
            if (space > 0) d[line[(space + 1)..]] = line[..space];
        }
        return d;
    }
}
