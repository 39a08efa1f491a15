using System.Collections.Concurrent;
using System.Reflection;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The text fields of a record type in declaration order. Gathering answers and the JSON form work
/// over any record type this way, so a record with checkbox fields is gathered by the same rules.
/// </summary>
public static class RecordFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .OrderBy(f => f.MetadataToken)
            .ToArray());
}
