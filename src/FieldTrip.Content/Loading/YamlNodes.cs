/*
 * Lookups over YamlDotNet's node tree that answer null for an absent key or a node that is not a
 * scalar; Entries gives such a key as an empty string.
 */
using YamlDotNet.RepresentationModel;

namespace FieldTrip.Content.Loading;

internal static class YamlNodes
{
    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    public static string? Text(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlMappingNode map)
    {
        foreach (var (k, v) in map.Children) yield return (Text(k) ?? "", k, v);
    }
}
