/*
 * Lookups over the project's own YAML tree: Text gives null for anything but a scalar, while
 * Entries takes each key's text straight from the key.
 */
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Loading;

internal static class YamlValues
{
    public static YamlValue? Get(YamlMapping map, string key) => map[key];

    public static string? Text(YamlValue? node) => node is YamlScalar s ? s.Value : null;

    public static IEnumerable<(string Key, YamlValue KeyNode, YamlValue Value)> Entries(YamlMapping map)
    {
        foreach (var (k, v) in map.Entries) yield return (k.Value, k, v);
    }
}
