using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Content check: a submit gate (<see cref="DropdownSurvey"/>, <see cref="DropdownSurveyYellow"/>)
/// whose button sends an <see cref="ActivateSubmit"/> watches every dropdown that survey posts, else
/// the submit opens while an answer is still blank. The seven-dropdown gate on the nine-answer map
/// survey is the case this catches: dd8 and dd9 would go out on their blank option.
/// </summary>
public sealed class MapSurveyGateCheck : IContentCheck
{
    private static readonly string[] Posted = Enumerable.Range(1, 9).Select(i => $"dd{i}").ToArray();

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var sends = context.Connections
            .Where(c => c.Target?.ClrType == typeof(ActivateSubmit) && c.Method == nameof(ActivateSubmit.sendWatershedMAP))
            .ToArray();
        if (sends.Length == 0) return;
        string? Target(PlacedField f) => f.Value is PlacedReference r ? r.Target : null;
        var byObject = context.Fields.ToLookup(f => (f.Scene, f.ObjectPath, f.Component.ClrType));

        foreach (var gate in context.Fields.Where(f => f.Field.Name == nameof(DropdownSurvey.submitButton)
            && (f.Component.ClrType == typeof(DropdownSurvey) || f.Component.ClrType == typeof(DropdownSurveyYellow))))
        {
            if (Target(gate) is not { } button) continue;
            var watched = byObject[(gate.Scene, gate.ObjectPath, gate.Component.ClrType)]
                .Where(f => f.Field.Name.StartsWith("target", StringComparison.Ordinal))
                .Select(Target).Where(t => t is not null).ToHashSet(StringComparer.Ordinal);
            foreach (var send in sends.Where(s => s.Scene == gate.Scene && s.SourcePath == button))
            {
                var unwatched = byObject[(send.Scene, send.TargetPath, typeof(ActivateSubmit))]
                    .Where(f => Posted.Contains(f.Field.Name) && Target(f) is { } t && !watched.Contains(t))
                    .Select(f => f.Field.Name).Order(StringComparer.Ordinal).ToArray();
                if (unwatched.Length == 0) continue;
                var advice = gate.Component.ClrType == typeof(DropdownSurveyYellow)
                    ? $"; {nameof(DropdownSurveyYellow)} watches seven dropdowns, use {nameof(DropdownSurvey)} for the nine answers"
                    : string.Empty;
                diagnostics.Add(gate.File, gate.Line, gate.Column,
                    $"{gate.Component.ClrType.Name} on {gate.ObjectPath} opens the submit of {nameof(ActivateSubmit)} on {send.TargetPath} without watching its {string.Join(", ", unwatched)}: the answers would be posted blank{advice}");
            }
        }
    }
}
