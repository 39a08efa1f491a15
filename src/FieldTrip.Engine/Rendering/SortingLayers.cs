namespace FieldTrip.Engine.Rendering;

/// <summary>
/// The project's sorting layers, drawn in the order defined; "Default" is always there. Renderers
/// in a later layer draw over earlier ones, then by their order within the layer.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly List<string> Names = [Default];
    private static readonly Lock Gate = new();

    public static IReadOnlyList<string> All
    {
        get { lock (Gate) return Names.ToArray(); }
    }

    /// <summary>Adds layers after the existing ones; names already defined keep their place.</summary>
    public static void Define(params string[] names)
    {
        lock (Gate)
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && !Names.Contains(n)) Names.Add(n);
    }

    /// <summary>The draw position of a layer, or -1 for an unknown name.</summary>
    public static int IndexOf(string name)
    {
        lock (Gate) return Names.IndexOf(name);
    }
}
