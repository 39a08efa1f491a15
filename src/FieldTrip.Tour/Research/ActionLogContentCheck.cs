using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Content check: every action-log component names a station that its table has, so no entry of
/// a run goes without the place where it happened.
/// </summary>
public sealed class ActionLogContentCheck : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var last = timestamp.StationNames.Count - 1;
        foreach (var f in context.Fields)
        {
            if (f.Component.ClrType != typeof(timestamp) || f.Field.Name != nameof(timestamp.index) || f.Value is not int index) continue;
            if (index < 0 || index > last)
                diagnostics.Add(f.File, f.Line, f.Column, $"timestamp index {index} names no station (0 to {last}: {string.Join(", ", timestamp.StationNames.Select((n, i) => $"{i} {n}"))})");
        }
    }
}
