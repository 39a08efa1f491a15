using System.Globalization;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Stores a record that could not be sent, numbering it by the counter file. A run's records share
/// one local number; a run that already has a server name also gets one, paired with that name in
/// the map file, so the upload imports its lines into that record instead of moving them.
/// </summary>
internal static class OfflineFallback
{
    /// <summary>
    /// True once the line is on disk; on false nothing is reported as stored. <paramref name="maybeOnServer"/>
    /// says the send may have reached the server without its answer reaching us; the local number
    /// is then marked in the map, so the upload can tell the researcher which lines may have a copy.
    /// </summary>
    public static bool Store(OfflineStore store, RedcapSurvey record, bool useGlobal, IRunIdentity run, bool maybeOnServer = false)
    {
        int number;
        if (useGlobal)
        {
            if (run.LocalNumber is null)
            {
                if (store.ReadCounter() is not { } counter) return false;
                // Above the numbers of the forms without the run-wide record too: "1,1" handed out
                // 1 and 2, so the next run takes 3, never 2 a second time.
                var next = counter.Base + counter.Count + 1;
                if (!store.WriteCounter(next, 0)) return false;
                run.LocalNumber = next;
                if (run.Global.Length == 0) run.Global = Text(next);
            }
            number = run.LocalNumber.Value;
            if (run.ServerName is not null && !run.MapWritten)
            {
                if (!store.AppendLine(OfflineStore.map_path, $"{Text(number)},{run.ServerName}")) return false;
                run.MapWritten = true;
            }
        }
        else
        {
            if (store.ReadCounter() is not { } counter) return false;
            number = counter.Base + counter.Count + 1;
            if (!store.WriteCounter(counter.Base, counter.Count + 1)) return false;
        }
        // The counter moved first: a crash now leaves a gap in the numbers, never two runs on one number.
        // A record bound to a known server name is imported into that record again, so a copy there is harmless.
        if (maybeOnServer && (!useGlobal || run.ServerName is null) && !run.DoubtWritten)
        {
            if (!store.AppendLine(OfflineStore.map_path, $"{Text(number)},{OfflineStore.InDoubt}")) return false;
            run.DoubtWritten = true;
        }
        record.record_id = Text(number);
        // The map goes with the data file from its first line on, so an upload can tell a map
        // left behind on the headset from one that was never needed.
        if (!File.Exists(store.Resolve(OfflineStore.map_path)) && !store.ReplaceAtomically(OfflineStore.map_path, string.Empty)) return false;
        return store.AppendLine(OfflineStore.data_path, record.ToJson());
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
