namespace FieldTrip.Tour.TermLinks;

/// <summary>The photospheres' highlight hotspots by object name, each with the sheet key of its tooltip body.</summary>
public static class HotspotBodies
{
    private static readonly (string Stem, string[] Keys)[] Stations =
    [
        ("FlyHighlight", ["fb_0", "fb_1", "fb_2", "fb_5", "fb_6", "fb_7", "fb_8", "fb_9", "fb_11", "fb_12"]),
        ("UpperdamHighlight", ["hpc_1a", "hpc_1b_1", "hpc_1b_3", "hpc_1b_4", "hpc_1b_2"]),
        ("Stonefordhighlight", ["hpc_2a"]),
        ("RidgecutHighlight", ["hpc_3a_1", "hpc_3a_2", "hpc_3a_3", "hpc_3b_1", "hpc_3b_2", "hpc_3c_1"]),
        ("AshlockHighlight", ["hpc_4a", "hpc_4b_1", "hpc_4b_2", "hpc_4c_1", "hpc_4c_2"]),
        ("LimekilnHighlight", ["hpc_5_1", "hpc_5_2"]),
        ("FurnacehillHighlight", ["hpc_6_1", "hpc_6_3", "hpc_6_2", "hpc_6_4"]),
        ("MarketHighlight", ["hpc_7_2", "hpc_7_1"]),
        ("MillbrookHighlight", ["hpc_8a_1", "hpc_8a_2", "hpc_8b_2", "hpc_8b_3", "hpc_8b_1", "hpc_8c_1"]),
        ("KeelhavenHighlight", ["hpc_9a_1", "hpc_9a_2", "hpc_9a_2", "hpc_9c_1", "hpc_9c_2"]),
    ];

    /// <summary>Every row in table order: "UpperdamHighlight (1)" and its key, and so on.</summary>
    public static IReadOnlyList<(string ObjectName, string Key)> Table { get; } = Build();

    /// <summary>The body key of the hotspot named <paramref name="objectName"/>, or null when the table has no such hotspot.</summary>
    public static string? KeyFor(string objectName)
    {
        foreach (var (name, key) in Table)
            if (string.Equals(name, objectName, StringComparison.Ordinal)) return key;
        return null;
    }

    private static (string, string)[] Build()
    {
        var rows = new List<(string, string)>();
        foreach (var (stem, keys) in Stations)
            for (var i = 0; i < keys.Length; i++) rows.Add(($"{stem} ({i + 1})", keys[i]));
        return rows.ToArray();
    }
}
