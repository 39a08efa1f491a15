using FieldTrip.Content;
using FieldTrip.Content.Validation;
using FieldTrip.Tour.Media;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// Content check for the things to point at and the media controls: a pulse must start switched
/// off (while on, it sets its object's scale every frame and would undo the checklist's hiding),
/// a slider volume control needs a step above 0 (it has no default), and an interactable tag
/// without a <see cref="PhysicsButton"/> is a slip (switching the scene's buttons skips it).
/// </summary>
public sealed class InteractionContentCheck : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var written = new Dictionary<(string Scene, string Path, Type Component, string Field), object?>();
        foreach (var f in context.Fields) written[(f.Scene, f.ObjectPath, f.Component.ClrType, f.Field.Name)] = f.Value;

        foreach (var o in context.Objects)
        {
            var types = o.Components.Select(c => c.ClrType).ToArray();
            if (types.Contains(typeof(PulseEffect))
                && !(written.TryGetValue((o.Scene, o.ObjectPath, typeof(PulseEffect), "Enabled"), out var on) && on is false))
                diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}': PulseEffect must start with Enabled: false (the checklist switches it on)");
            if (types.Contains(typeof(NewVolume))
                && !(written.TryGetValue((o.Scene, o.ObjectPath, typeof(NewVolume), nameof(NewVolume.volumeIncrement)), out var step) && step is float s && s > 0))
                diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}': NewVolume needs a volumeIncrement above 0");
            if (o.Tag == PhysicsButton.InteractableTag && !types.Contains(typeof(PhysicsButton)))
                diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}' is tagged {PhysicsButton.InteractableTag} but has no PhysicsButton", DiagnosticSeverity.Warning);
        }
    }
}
