using FieldTrip.Content;
using FieldTrip.Content.Validation;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// Content check for the photo task: a drop box needs the image that shows the drop, the task it
/// reports to and one of the three box tags, or a drop on it fills nothing; a task that leaves
/// its first or third flag at its default (true) counts that box as filled before any drop, so its
/// submit opens after the second box alone.
/// </summary>
public sealed class PhotoTaskContentCheck : IContentCheck
{
    private static readonly string[] BoxTags = ["box1", "box2", "box3"];

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var written = new Dictionary<(string Scene, string Path, Type Component, string Field), object?>();
        foreach (var f in context.Fields) written[(f.Scene, f.ObjectPath, f.Component.ClrType, f.Field.Name)] = f.Value;
        bool Has(PlacedObject o, Type component, string field) => written.TryGetValue((o.Scene, o.ObjectPath, component, field), out var v) && v is not null;

        foreach (var o in context.Objects)
        {
            if (o.Components.Any(c => c.ClrType == typeof(DropMe)))
            {
                if (!Has(o, typeof(DropMe), nameof(DropMe.receivingImage)))
                    diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}': DropMe needs a receivingImage, the image that shows the dropped photo");
                if (!Has(o, typeof(DropMe), nameof(DropMe.dropPhotos)))
                    diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}': DropMe needs dropPhotos, the object with the task's SubmitActivate");
                if (!BoxTags.Contains(o.Tag))
                    diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}' has a DropMe but is tagged {o.Tag}: a drop fills a box only when it is tagged box1, box2 or box3");
            }
            if (o.Components.Any(c => c.ClrType == typeof(SubmitActivate)))
            {
                foreach (var flag in new[] { nameof(SubmitActivate.box1), nameof(SubmitActivate.box3) })
                    if (!(written.TryGetValue((o.Scene, o.ObjectPath, typeof(SubmitActivate), flag), out var v) && v is false))
                        diagnostics.Add(o.File, o.Line, o.Column, $"'{o.ObjectPath}': SubmitActivate's {flag} is not set false, so that box counts as filled before any drop", DiagnosticSeverity.Warning);
            }
        }
    }
}
