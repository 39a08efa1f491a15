namespace FieldTrip.Redcap.Forms;

/// <summary>A post to the form route as it arrived, before any check or fault, so a test can
/// see what a client sent byte for byte.</summary>
/// <param name="FormId">The <c>{formId}</c> of the path.</param>
/// <param name="ContentType">The Content-Type header, or null.</param>
/// <param name="ResponseId">The response-id header, or null.</param>
/// <param name="Resend">The resend header says 1.</param>
/// <param name="Body">The body's bytes.</param>
public sealed record FormCapture(string FormId, string? ContentType, string? ResponseId, bool Resend, byte[] Body);
