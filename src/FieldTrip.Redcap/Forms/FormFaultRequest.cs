namespace FieldTrip.Redcap.Forms;

/// <summary>What a <see cref="FormFaults.Rule"/> sees of a post.</summary>
/// <param name="FormId">The form posted to.</param>
/// <param name="ResponseId">The response-id header, or null when the post has none.</param>
/// <param name="Resend">The post carries the resend header.</param>
public sealed record FormFaultRequest(string FormId, string? ResponseId, bool Resend);
