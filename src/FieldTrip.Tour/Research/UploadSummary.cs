namespace FieldTrip.Tour.Research;

/// <summary>What one upload did with the lines of its data file.</summary>
public sealed record UploadSummary(int Lines, int Imported, int StoredAgain, int NotStored, int Skipped, int NotSent)
{
    /// <summary>Every line reached the server.</summary>
    public bool Complete => Imported == Lines;

    public override string ToString() =>
        $"Upload finished: {Imported} imported, {StoredAgain} stored again, {Skipped} skipped"
        + (NotStored > 0 ? $", {NotStored} not stored" : string.Empty)
        + (NotSent > 0 ? $", {NotSent} not sent" : string.Empty) + ".";
}
