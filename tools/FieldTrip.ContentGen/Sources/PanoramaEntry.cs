/*
 * Turns one flat SourceRecord into typed scene settings. From supplies defaults for optional keys
 * and reports bad values as a FormatException naming the file, line and entry.
 */
namespace FieldTrip.ContentGen.Sources;

/// <summary>One photosphere scene to draw; see content/source/panoramas.yaml for the keys.</summary>
public sealed record PanoramaEntry(
    string Id,
    string Title,
    string? Subtitle,
    int? Station,
    double Hue,
    double SunHeading,
    double SunElevation,
    double RiverWidth,
    double Eye,
    double Meander,
    int Clouds,
    IReadOnlyList<FeatureDef> Features,
    string? Sign,
    IReadOnlyList<int> Sizes,
    string Canonical)
{
    public const int DefaultWidth = 4096;

    public bool Has(string kind) => Features.Any(f => f.Kind == kind);

    public static PanoramaEntry From(SourceRecord r)
    {
        var sun = r.Numbers("sun", 90, 35);
        // The default pair replaces the whole value, never half of it: 'sun: 120' gives one number
        // and is refused.
        if (sun.Length != 2) throw r.Error("needs 'sun: heading elevation'");
        List<FeatureDef> features;
        // Rethrown through r.Error so the message gains the file, line and entry id.
        try { features = FeatureDef.ParseList(r.Get("features")); }
        catch (FormatException e) { throw r.Error(e.Message); }
        // Fractions are cut before the check: 512.9 passes as 512, while 300 fails because 300 %
        // 64 is 44.
        var sizes = r.Numbers("sizes", DefaultWidth).Select(d => (int)d).ToList();
        if (sizes.Any(s => s < 256 || s % 64 != 0)) throw r.Error("has a size that is not a multiple of 64 of at least 256");
        var station = r.Get("station") is null ? (int?)null : (int)r.Number("station", 0);
        return new PanoramaEntry(
            r.Id, r.Require("title"), r.Get("subtitle"), station,
            r.Number("hue", 200), sun[0], sun[1],
            r.Number("river", 36), r.Number("eye", 1.7), r.Number("meander", 0),
            (int)r.Number("clouds", 4), features, r.Get("sign"), sizes, r.Canonical);
    }
}
