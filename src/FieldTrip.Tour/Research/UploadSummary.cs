using System.Globalization;
using System.Text;

namespace FieldTrip.Tour.Research;

/// <summary>What one upload did with the lines of its data file.</summary>
/// <param name="Lines">Lines in the data file.</param>
/// <param name="Imported">Lines this upload put on the server.</param>
/// <param name="AlreadyIn">Lines an earlier upload had put on the server, not sent again.</param>
/// <param name="Failed">Lines sent and not taken; the ledger keeps them for the next upload.</param>
/// <param name="Skipped">Lines that are not records with answers.</param>
/// <param name="NotSent">Lines left unsent: no record name, a missing file, or a stop at the server's limit.</param>
public sealed record UploadSummary(int Lines, int Imported, int AlreadyIn, int Failed, int Skipped, int NotSent)
{
    /// <summary>
    /// Records (local numbers) whose first send may have reached the server without its answer
    /// reaching the headset: REDCap may hold a copy of it under another record name, holding only
    /// that run's answers.
    /// </summary>
    public int InDoubt { get; init; }

    /// <summary>Each failed line with the server's reason, by line number.</summary>
    public IReadOnlyList<(int Line, string Reason)> Failures { get; init; } = [];

    /// <summary>Why the upload stopped or sent nothing; null when it went through.</summary>
    public string? Stopped { get; init; }

    /// <summary>
    /// REDCap never answered, so nothing went in: a matter of the connection, not of the files or
    /// the lines (a missing map or a refused line is not this).
    /// </summary>
    public bool Unanswered { get; init; }

    /// <summary>Every record line is on the server (skipped lines hold no record).</summary>
    public bool Complete => Failed == 0 && NotSent == 0;

    /// <summary>Equal by the counts, so a summary compares with one written as numbers.</summary>
    public bool Equals(UploadSummary? other) =>
        other is not null && (Lines, Imported, AlreadyIn, Failed, Skipped, NotSent, InDoubt) ==
        (other.Lines, other.Imported, other.AlreadyIn, other.Failed, other.Skipped, other.NotSent, other.InDoubt);

    public override int GetHashCode() => HashCode.Combine(Lines, Imported, AlreadyIn, Failed, Skipped, NotSent, InDoubt);

    public override string ToString()
    {
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"Upload finished: {Imported} imported, {AlreadyIn} already in, {Failed} failed, {Skipped} skipped"));
        if (NotSent > 0) text.Append(CultureInfo.InvariantCulture, $", {NotSent} not sent");
        if (InDoubt > 0) text.Append(CultureInfo.InvariantCulture, $"; {InDoubt} record(s) may also have an earlier copy on the server");
        text.Append('.');
        foreach (var (line, reason) in Failures) text.Append(CultureInfo.InvariantCulture, $"\n  line {line} failed: {reason}");
        if (Stopped is not null) text.Append("\n  ").Append(Stopped);
        return text.ToString();
    }
}
