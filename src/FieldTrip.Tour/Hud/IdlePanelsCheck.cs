using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The idle warning times each watched panel once: an entry with no panel times nothing, and a
/// panel listed twice would be timed by whichever entry comes first with the other's wait ignored,
/// so both are refused where the list is written (at run time they are skipped with a warning).
/// </summary>
public sealed class IdlePanelsCheck : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        foreach (var f in context.Fields)
        {
            if (f.Component.ClrType != typeof(MenuIdleChecker) || f.Field.Name != nameof(MenuIdleChecker.inactiveMenuTimes) || f.Value is not PlacedRecords records) continue;
            var first = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < records.Items.Count; i++)
            {
                var panel = records.Items[i].GetValueOrDefault(nameof(MenuIdleChecker.InactiveMenuTime.menuPanel)) as PlacedReference;
                var where = $"{f.ObjectPath} (MenuIdleChecker): {f.Field.Name}[{i}]";
                if (panel is null)
                    diagnostics.Add(f.File, f.Line, f.Column, $"{where}.menuPanel is empty");
                // A reference that reaches nothing is reported by loading already.
                else if (panel.Target is { } target && !first.TryAdd(target, i))
                    diagnostics.Add(f.File, f.Line, f.Column, $"{where} watches {target} again ({f.Field.Name}[{first[target]}] already does)");
            }
        }
    }
}
