using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests.Support;

/// <summary>What the narration subsystem will plug in: every "key" field must name a row of its sheet.</summary>
public sealed class SheetKeyCheck(params string[] keys) : IContentCheck
{
    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        foreach (var f in context.Fields)
            if (f.Field.Name == "key" && f.Value is string key && !keys.Contains(key))
                diagnostics.Add(f.File, f.Line, f.Column, $"key '{key}' is in no sheet");
    }
}
