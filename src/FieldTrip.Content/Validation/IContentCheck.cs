namespace FieldTrip.Content.Validation;

/// <summary>
/// A check that needs knowledge beyond scene files, such as narration sheet keys or survey record
/// fields; the subsystem that owns that knowledge supplies it to the validator.
/// </summary>
public interface IContentCheck
{
    void Check(ContentCheckContext context, DiagnosticBag diagnostics);
}
