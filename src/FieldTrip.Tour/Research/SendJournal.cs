using System.Text.Json;
using System.Text.Json.Serialization;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Write-ahead journal of sends: a record is written here before its request goes out and marked
/// done once its outcome is handled. What a killed process left undone is stored offline by
/// <see cref="Recover"/> when the next process first sends, grouped by run so a run stays one record.
/// </summary>
internal static class SendJournal
{
    internal sealed class Entry
    {
        [JsonPropertyName("p")] public string? Pending { get; set; }
        [JsonPropertyName("d")] public string? Done { get; set; }
        [JsonPropertyName("run")] public string? Run { get; set; }
        [JsonPropertyName("g")] public bool UseGlobal { get; set; }
        [JsonPropertyName("server")] public string? Server { get; set; }
        [JsonPropertyName("local")] public int? Local { get; set; }
        [JsonPropertyName("rec")] public string? Record { get; set; }
    }


    public static bool Pending(OfflineStore store, string id, bool useGlobal, RedcapSurvey record) =>
        Write(store, new Entry { Pending = id, Run = RecordID.RunId, UseGlobal = useGlobal, Record = record.ToJson() });

    public static void Done(OfflineStore store, string id) => Write(store, new Entry { Done = id, Run = RecordID.RunId });

    /// <summary>Notes what the live run learnt about its record, so recovery files its records the same way.</summary>
    public static void Identity(OfflineStore store, IRunIdentity run) =>
        Write(store, new Entry { Run = RecordID.RunId, Server = run.ServerName, Local = run.LocalNumber });

    private static bool Write(OfflineStore store, Entry entry) =>
        store.AppendLine(OfflineStore.journal_path, JsonSerializer.Serialize(entry, JournalJson.Default.SendEntry));

    /// <summary>Stores every undone send of earlier processes offline; returns how many were stored.</summary>
    public static int Recover(OfflineStore store)
    {
        var path = store.Resolve(OfflineStore.journal_path);
        if (!File.Exists(path)) return 0;
        var entries = new List<Entry>();
        var ours = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            Entry? entry;
            try { entry = JsonSerializer.Deserialize(line, JournalJson.Default.SendEntry); }
            catch (JsonException) { continue; /* a torn last line: its send never went out */ }
            if (entry is null) continue;
            // This process's own sends are still being handled: not for recovery, and kept in the journal.
            if (entry.Run == RecordID.RunId) ours.Add(line);
            else entries.Add(entry);
        }
        var done = entries.Where(e => e.Done is not null).Select(e => e.Done!).ToHashSet();
        var runs = new Dictionary<string, DetachedRun>();
        DetachedRun RunOf(string? id) => runs.TryGetValue(id ?? string.Empty, out var r) ? r : runs[id ?? string.Empty] = new DetachedRun();
        foreach (var e in entries.Where(e => e.Pending is null && e.Done is null))
        {
            var run = RunOf(e.Run);
            run.ServerName = e.Server ?? run.ServerName;
            run.LocalNumber = e.Local ?? run.LocalNumber;
        }
        // A run whose local number was already paired in the map must not pair it again.
        foreach (var run in runs.Values) run.MapWritten = run.LocalNumber is not null && run.ServerName is not null;
        var stored = 0;
        var all = true;
        foreach (var e in entries.Where(e => e.Pending is not null && !done.Contains(e.Pending!)))
        {
            var record = e.Record is null ? null : RedcapSurvey.FromJson(e.Record);
            if (record is null) continue;
            if (OfflineFallback.Store(store, record, e.UseGlobal, e.UseGlobal ? RunOf(e.Run) : new DetachedRun(), maybeOnServer: true))
            {
                Done(store, e.Pending!);
                stored++;
            }
            else all = false;
        }
        if (stored > 0) store.Log.Log($"Recovered {stored} record(s) whose send was cut short by the end of an earlier run; they are stored offline.");
        if (all) store.ReplaceAtomically(OfflineStore.journal_path, string.Concat(ours.Select(l => l + "\n")));
        return stored;
    }
}
