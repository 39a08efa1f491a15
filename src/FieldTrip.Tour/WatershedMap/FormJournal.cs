using System.Text.Json;
using System.Text.Json.Serialization;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Write-ahead journal of posts: a response is written here before its post goes out and marked
/// done once it is delivered or in the offline file. What a killed process left undone goes into the
/// offline file when the next process starts (it may have reached the service too: the resend carries
/// the same responseId, so the service keeps it once).
/// </summary>
internal static class FormJournal
{
    internal sealed class Entry
    {
        [JsonPropertyName("p")] public string? Pending { get; set; }
        [JsonPropertyName("d")] public string? Done { get; set; }
        [JsonPropertyName("run")] public string? Run { get; set; }
    }


    public static bool Pending(OfflineStore store, FormResponse response) =>
        Write(store, new Entry { Pending = response.ToJsonLine(), Run = RecordID.RunId });

    public static void Done(OfflineStore store, FormResponse response) =>
        Write(store, new Entry { Done = response.ResponseId, Run = RecordID.RunId });

    private static bool Write(OfflineStore store, Entry entry) =>
        store.AppendLine(FormFiles.Journal, JsonSerializer.Serialize(entry, JournalJson.Default.FormEntry));

    /// <summary>Puts every undone post of earlier processes into the offline file; returns how many.</summary>
    public static int Recover(OfflineStore store)
    {
        var path = store.Resolve(FormFiles.Journal);
        if (!File.Exists(path)) return 0;
        var ours = new List<string>();
        var pending = new List<FormResponse>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(path))
        {
            Entry? entry;
            try { entry = JsonSerializer.Deserialize(line, JournalJson.Default.FormEntry); }
            catch (JsonException) { continue; /* a torn last line: its post never went out */ }
            if (entry is null) continue;
            if (entry.Run == RecordID.RunId) { ours.Add(line); continue; }
            if (entry.Done is not null) done.Add(entry.Done);
            else if (entry.Pending is not null && FormResponse.FromJsonLine(entry.Pending) is { } response) pending.Add(response);
        }
        var stored = 0;
        var all = true;
        foreach (var response in pending.Where(r => !done.Contains(r.ResponseId)).DistinctBy(r => r.ResponseId))
        {
            if (FormOfflineFile.Append(store, response))
            {
                Done(store, response);
                stored++;
            }
            else all = false;
        }
        if (stored > 0) store.Log.Log($"Recovered {stored} map survey response(s) whose post was cut short by the end of an earlier run; they are in the form offline file.");
        // Only this process's own lines are still open: the rest is handled and the journal can shrink.
        if (all) store.ReplaceAtomically(FormFiles.Journal, string.Concat(ours.Select(l => l + "\n")));
        return stored;
    }
}
