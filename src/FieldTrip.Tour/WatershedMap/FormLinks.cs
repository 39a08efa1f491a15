using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// The link file: the REDCap record has no session field and the form service has no record name,
/// so each response gets a line joining the run's session id, its record name as known then,
/// the form kind, the time and the responseId. <c>fieldtrip records</c> joins it to the records.
/// </summary>
public static class FormLinks
{
    public static bool Append(OfflineStore store, string sessionId, string recordId, FormResponse response) =>
        store.AppendLine(FormFiles.Links, string.Join('\t', Clean(sessionId), Clean(recordId), response.Kind.Text(), response.TimeText, response.ResponseId));

    /// <summary>The lines of a link file that have all five columns; <paramref name="skipped"/> hears
    /// the number of each other non-empty line.</summary>
    public static List<FormLink> Read(string path, Action<int>? skipped = null)
    {
        var links = new List<FormLink>();
        if (!File.Exists(path)) return links;
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            var c = line.Split('\t');
            if (c.Length == 5 && c[4].Length > 0 && FormKinds.Parse(c[2]) is { } kind) links.Add(new FormLink(c[0], c[1], kind, c[3], c[4]));
            else if (line.Length > 0) skipped?.Invoke(number);
        }
        return links;
    }

    /// <summary>
    /// The REDCap record of each response id: the first line that names one, or else the record named
    /// for another response of the same session (a line written before REDCap named the record, by a
    /// run that ended before a later line could name it).
    /// </summary>
    public static Dictionary<string, string> RecordOf(IReadOnlyList<FormLink> links)
    {
        var named = links.Where(l => l.RecordId.Length > 0).ToArray();
        var recordOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var l in named) recordOf.TryAdd(l.ResponseId, l.RecordId);
        foreach (var l in named.Where(l => l.SessionId.Length > 0))
            foreach (var other in links.Where(o => o.SessionId == l.SessionId)) recordOf.TryAdd(other.ResponseId, l.RecordId);
        return recordOf;
    }

    /// <summary>The columns <see cref="JoinTo"/> adds to a record.</summary>
    public static readonly IReadOnlyList<string> Columns =
        ["map_session_id", "map_pre_response_id", "map_pre_time", "map_post_response_id", "map_post_time"];

    /// <summary>
    /// Adds to each record the map survey responses linked to its name: the session id, and per form
    /// the responseIds and times (a survey submitted twice lists both, joined by ";" in the order made).
    /// A response whose line has no record name (sent before REDCap named the record, by a run that
    /// ended before a later line could name it) belongs to the record of its session's other responses.
    /// </summary>
    public static void JoinTo(IEnumerable<IDictionary<string, string>> records, IReadOnlyList<FormLink> links)
    {
        var recordOf = RecordOf(links);
        var responses = links.DistinctBy(l => l.ResponseId).ToArray();
        foreach (var record in records)
        {
            var name = record.TryGetValue("record_id", out var n) ? n : string.Empty;
            var mine = responses.Where(l => recordOf.GetValueOrDefault(l.ResponseId) == name).ToArray();
            if (mine.Length == 0) continue;
            record[Columns[0]] = string.Join(";", mine.Select(l => l.SessionId).Distinct());
            foreach (var (kind, at) in new[] { (FormKind.Pre, 1), (FormKind.Post, 3) })
            {
                record[Columns[at]] = string.Join(";", mine.Where(l => l.Kind == kind).Select(l => l.ResponseId));
                record[Columns[at + 1]] = string.Join(";", mine.Where(l => l.Kind == kind).Select(l => l.Time));
            }
        }
    }

    // A tab or a line break inside a value would shift every column after it.
    private static string Clean(string value) => new(value.Select(ch => char.IsControl(ch) ? ' ' : ch).ToArray());
}
