using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Content check: every action-log component names a station that its table has, and all of one
/// scene name the same one, so no entry of a run goes without the place where it happened or
/// names another place than its neighbours (a prefab placed without its station override).
/// </summary>
public sealed class ActionLogContentCheck : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var last = timestamp.StationNames.Count - 1;
        var firstOfScene = new Dictionary<string, (int Index, string Path)>(StringComparer.Ordinal);
        foreach (var f in context.Fields)
        {
            if (f.Component.ClrType != typeof(timestamp) || f.Field.Name != nameof(timestamp.index) || f.Value is not int index) continue;
            if (index < 0 || index > last)
                diagnostics.Add(f.File, f.Line, f.Column, $"timestamp index {index} names no station (0 to {last}: {string.Join(", ", timestamp.StationNames.Select((n, i) => $"{i} {n}"))})");
            // The stop, the menu and a form each bring a log; one scene is one place.
            else if (!firstOfScene.TryAdd(f.Scene, (index, f.ObjectPath)) && firstOfScene[f.Scene] is var first && first.Index != index)
                diagnostics.Add(f.File, f.Line, f.Column, $"timestamp on {f.ObjectPath} logs at {timestamp.StationNames[index]} ({index}), but {first.Path} in the same scene at {timestamp.StationNames[first.Index]} ({first.Index})");
        }
    }
}
