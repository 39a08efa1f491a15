namespace FieldTrip.Engine.Physics;

/// <summary>Layer bits of objects, and the fixed names of the first layers.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public const int IgnoreRaycastLayer = 2;

    /// <summary>What a query without a mask tests: every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static readonly string[] Names = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    public static int NameToLayer(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i >= 0 && name.Length > 0 ? i : -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Includes(int mask, int layer) => (mask & (1 << layer)) != 0;
}
