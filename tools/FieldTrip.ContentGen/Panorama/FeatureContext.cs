using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>What a feature needs to place itself, and where it asks trees not to grow.</summary>
public sealed class FeatureContext(SceneBuilder scene, PanoramaEntry entry, PanoramaPalette palette, Rng rng)
{
    private readonly List<(double Lo, double Hi)> keepOut = [];

    public SceneBuilder S { get; } = scene;
    public PanoramaEntry Entry { get; } = entry;
    public PanoramaPalette Pal { get; } = palette;
    public Rng Rng { get; } = rng;
    public RiverCourse River { get; } = new(entry);

    /// <summary>Keeps trees out of a range of headings (degrees, -180..180, lo may exceed hi across south).</summary>
    public void KeepOut(double lo, double hi) => keepOut.Add((lo, hi));

    public bool IsFree(double heading) =>
        !keepOut.Any(k => k.Lo <= k.Hi ? heading >= k.Lo && heading <= k.Hi : heading >= k.Lo || heading <= k.Hi);
}
