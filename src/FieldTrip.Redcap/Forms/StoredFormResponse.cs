namespace FieldTrip.Redcap.Forms;

/// <summary>A response the form route stored.</summary>
/// <param name="FormId">The form it was posted to.</param>
/// <param name="ReceivedUtc">When it was first stored.</param>
/// <param name="ResponseId">The client's response id, or null for a post without one (then never deduplicated).</param>
/// <param name="Pairs">The key and value pairs in the order posted.</param>
/// <param name="RawBody">The body as it arrived.</param>
/// <param name="Resent">The stored arrival was a resend: the first send never got through.</param>
/// <param name="Arrivals">How many posts of this response id passed the checks (repeats are answered, not stored again).</param>
/// <param name="ResendArrivals">How many of those were resends.</param>
public sealed record StoredFormResponse(
    string FormId,
    DateTime ReceivedUtc,
    string? ResponseId,
    IReadOnlyList<KeyValuePair<string, string>> Pairs,
    string RawBody,
    bool Resent,
    int Arrivals,
    int ResendArrivals);
