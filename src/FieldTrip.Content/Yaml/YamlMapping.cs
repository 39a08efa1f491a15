namespace FieldTrip.Content.Yaml;

/// <summary>Keys and values in the order written; keys are unique.</summary>
public sealed class YamlMapping(bool flow = false) : YamlValue
{
    public List<KeyValuePair<YamlScalar, YamlValue>> Entries { get; } = new();

    /// <summary>Written on one line in braces, as components with few fields and connections are.</summary>
    public bool Flow { get; set; } = flow;

    public int Count => Entries.Count;

    public YamlValue? this[string key]
    {
        get
        {
            foreach (var (k, v) in Entries)
                if (k.Value == key) return v;
            return null;
        }
    }

    public bool ContainsKey(string key) => this[key] is not null;

    /// <summary>Replaces the value in place, keeping the entry's position, or appends a new entry.</summary>
    public void Set(string key, YamlValue value)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Key.Value != key) continue;
            Entries[i] = new(Entries[i].Key, value);
            return;
        }
        Entries.Add(new(new YamlScalar(key), value));
    }

    public bool Remove(string key) => Entries.RemoveAll(e => e.Key.Value == key) > 0;
}
