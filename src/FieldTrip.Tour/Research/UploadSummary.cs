namespace FieldTrip.Tour.Research;

/// <summary>What one upload did with the lines of its data file.</summary>
public sealed record UploadSummary(int Lines, int Imported, int StoredAgain, int NotStored, int Skipped, int NotSent)
{
    /// <summary>
    /// Records (local numbers) whose first send may have reached the server without its answer
    /// reaching the headset: REDCap may hold a copy of it under another record name, holding only
    /// that run's answers.
    /// </summary>
    public int InDoubt { get; init; }

    /// <summary>Every line reached the server.</summary>
    public bool Complete => Imported == Lines;

    public override string ToString() =>
        $"Upload finished: {Imported} imported, {StoredAgain} stored again, {Skipped} skipped"
        + (NotStored > 0 ? $", {NotStored} not stored" : string.Empty)
        + (NotSent > 0 ? $", {NotSent} not sent" : string.Empty)
        + (InDoubt > 0 ? $"; {InDoubt} record(s) may also have an earlier copy on the server" : string.Empty) + ".";
}
