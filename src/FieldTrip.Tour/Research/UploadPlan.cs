using System.Globalization;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Which lines of a data file go into which server record, worked out before anything is sent:
/// a run with a server record in the map goes back into it, a run an earlier upload placed goes
/// where the ledger says, and a new run moves its local number onto the server's numbering. The
/// lines of one record not yet in travel as one import, later answers over earlier ones, as
/// importing them one by one would leave them.
/// </summary>
internal sealed class UploadPlan
{
    /// <summary>One import: a server record and the lines (0-based) it carries, in file order.</summary>
    internal sealed record Batch(string Server, IReadOnlyList<int> Lines);

    public List<Batch> Batches { get; } = new();

    public List<(int Index, string Why)> Skipped { get; } = new();

    public int AlreadyIn { get; private set; }

    /// <summary>Local numbers of lines the map marks as possibly on the server already.</summary>
    public SortedSet<int> InDoubt { get; } = new();

    /// <summary>Runs new to the ledger that a record name must place; without one nothing is sent.</summary>
    public bool NeedsRecordName { get; private set; }

    /// <summary>A line the ledger knows with another text: the ledger is not this file's.</summary>
    public int? Contradiction { get; private set; }

    public RedcapSurvey?[] Records { get; private set; } = [];

    public string[] Hashes { get; private set; } = [];

    public static UploadPlan Make(string[] lines, IReadOnlyDictionary<int, string> map, ISet<int> inDoubt, UploadLedger ledger, long? nextName)
    {
        var plan = new UploadPlan { Records = new RedcapSurvey?[lines.Length], Hashes = lines.Select(UploadLedger.HashOf).ToArray() };
        var targets = new List<(int Index, int Local)>();
        for (var i = 0; i < lines.Length; i++)
        {
            var hash = plan.Hashes[i];
            if (ledger.Contradicts(i + 1, hash))
            {
                plan.Contradiction = i + 1;
                return plan;
            }
            var record = RedcapSurvey.FromJson(lines[i]);
            if (record is null) { plan.Skipped.Add((i, "is not a record")); continue; }
            if (!int.TryParse(record.record_id, NumberStyles.None, CultureInfo.InvariantCulture, out var r) || r < 1)
            {
                plan.Skipped.Add((i, "has a record_id that is not a positive number"));
                continue;
            }
            if (!HasAnswers(record)) { plan.Skipped.Add((i, "holds no answers")); continue; }
            if (ledger.IsIn(i + 1, hash)) { plan.AlreadyIn++; continue; }
            plan.Records[i] = record;
            if (inDoubt.Contains(r) && !map.ContainsKey(r)) plan.InDoubt.Add(r);
            targets.Add((i, r));
        }

        // New runs go above every name an earlier upload assigned, which may not be on the server yet.
        var g = nextName is { } n ? Math.Max(n, ledger.HighestAssigned() + 1) : (long?)null;
        var byServer = new Dictionary<string, List<int>>();
        foreach (var (index, local) in targets)
        {
            string? server = map.TryGetValue(local, out var s) ? s : ledger.Runs.GetValueOrDefault(local);
            if (server is null)
            {
                if (g is null) { plan.NeedsRecordName = true; continue; }
                server = (local + g.Value - 1).ToString(CultureInfo.InvariantCulture);
                ledger.Assign(local, server);
            }
            if (!byServer.TryGetValue(server, out var batch)) plan.Batches.Add(new Batch(server, byServer[server] = batch = new List<int>()));
            batch.Add(index);
        }
        return plan;
    }

    /// <summary>The lines of a batch folded into one record under the batch's server name.</summary>
    public RedcapSurvey Merged(Batch batch)
    {
        var merged = new RedcapSurvey { record_id = batch.Server };
        foreach (var field in RecordFields.Of(typeof(RedcapSurvey)).Skip(1))
            foreach (var i in batch.Lines)
                if ((string?)field.GetValue(Records[i]) is { Length: > 0 } value) field.SetValue(merged, value);
        return merged;
    }

    public int LinesToSend => Batches.Sum(b => b.Lines.Count);

    private static bool HasAnswers(RedcapSurvey record) =>
        RecordFields.Of(typeof(RedcapSurvey)).Skip(1).Any(f => !string.IsNullOrEmpty((string?)f.GetValue(record)));
}
