/*
 * Reads placed component fields and objects from the check context and adds what it finds to the
 * diagnostics bag, changing nothing else. Tablet fields are first gathered per object, because a
 * range can be judged only with both its ends at hand; compass quarters need just their object's
 * tag. Each finding carries the file position of the field or object it concerns.
 */
using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// The tablet's ranges and the compass quarters as the scenes set them: a range whose ends are
/// swapped, a scale that may reach zero or below (the tablet would vanish or mirror), a step of
/// nothing, and a quarter with no quarter's tag (its panel would never show).
/// </summary>
public sealed class TabletContentCheck : IContentCheck
{
    private static readonly string[] QuarterTags = ["NW", "SW", "NE", "SE"];

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        foreach (var group in context.Fields.Where(f => f.Component.Name == nameof(iTablet)).GroupBy(f => (f.Scene, f.ObjectPath)))
        {
            var fields = new Dictionary<string, PlacedField>(StringComparer.Ordinal);
            // The indexer lets a repeated field name replace the earlier entry, where Add would
            // throw.
            foreach (var f in group) fields[f.Field.Name] = f;
            var where = $"{group.Key.ObjectPath} (iTablet)";
            // Only a step of zero on all three axes is reported: [0, 0, 0.1] still moves the
            // tablet in z.
            if (fields.TryGetValue(nameof(iTablet.scaleDELTA), out var step) && step.Value is Vector3 delta && delta == Vector3.Zero)
                diagnostics.Add(step.File, step.Line, step.Column, $"{where}: scaleDELTA is zero, so its buttons do nothing", DiagnosticSeverity.Warning);
            Range(fields, nameof(iTablet.minScale), nameof(iTablet.maxScale), where, diagnostics, positive: true);
            Range(fields, nameof(iTablet.minPosition), nameof(iTablet.maxPosition), where, diagnostics, positive: false);
        }
        foreach (var obj in context.Objects.Where(o => o.Components.Any(c => c.Name == nameof(CompassTrigger))))
            if (!QuarterTags.Contains(obj.Tag, StringComparer.Ordinal))
                diagnostics.Add(obj.File, obj.Line, obj.Column,
                    $"{obj.ObjectPath} (CompassTrigger): tagged \"{obj.Tag}\", not NW, SW, NE or SE, so it never shows a panel", DiagnosticSeverity.Warning);
    }

    /// <summary>
    /// An end that is absent or not a Vector3 skips the comparisons needing it. Positions may be
    /// negative, so only scales pass positive as true.
    /// </summary>
    private static void Range(Dictionary<string, PlacedField> fields, string lowName, string highName, string where, DiagnosticBag diagnostics, bool positive)
    {
        fields.TryGetValue(lowName, out var low);
        fields.TryGetValue(highName, out var high);
        if (positive && low?.Value is Vector3 min && (min.X <= 0 || min.Y <= 0 || min.Z <= 0))
            diagnostics.Add(low.File, low.Line, low.Column, $"{where}: {lowName} {Show(min)} lets the tablet shrink to nothing or mirror; keep every axis above 0");
        // One crossed axis is enough: low [1, 1, 1] with high [2, 0.5, 2] is reported for Y, at
        // the high field.
        if (low?.Value is Vector3 a && high?.Value is Vector3 b && (a.X > b.X || a.Y > b.Y || a.Z > b.Z))
            diagnostics.Add(high.File, high.Line, high.Column, $"{where}: {highName} {Show(b)} is below {lowName} {Show(a)} on some axis");
    }

    /// <summary>
    /// The invariant culture keeps decimal points distinct from the separating commas.
    /// </summary>
    private static string Show(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
