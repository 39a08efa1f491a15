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

    /// <summary>The lines of a link file that have all five columns.</summary>
    public static List<FormLink> Read(string path)
    {
        var links = new List<FormLink>();
        if (!File.Exists(path)) return links;
        foreach (var line in File.ReadLines(path))
        {
            var c = line.Split('\t');
            if (c.Length == 5 && FormKinds.Parse(c[2]) is { } kind) links.Add(new FormLink(c[0], c[1], kind, c[3], c[4]));
        }
        return links;
    }

    // A tab or a line break inside a value would shift every column after it.
    private static string Clean(string value) => new(value.Select(ch => char.IsControl(ch) ? ' ' : ch).ToArray());
}
