using System.Globalization;
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>Reads and appends the form offline file and its delivered ledger.</summary>
public static class FormOfflineFile
{
    /// <summary>Appends the response and flushes it to disk; false when it could not be written (logged by the store).</summary>
    public static bool Append(OfflineStore store, FormResponse response) => store.AppendLine(FormFiles.Offline, response.ToJsonLine());

    /// <summary>
    /// The responses of the file with their line numbers. A line that is not a whole response is
    /// skipped with its number in the log and left in the file: it may be mended by hand.
    /// </summary>
    public static List<(int Line, FormResponse Response)> Read(string path, EngineLog log)
    {
        var found = new List<(int, FormResponse)>();
        if (!File.Exists(path)) return found;
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0) continue;
            if (FormResponse.FromJsonLine(line) is { } response) found.Add((number, response));
            else log.Warning($"{Path.GetFileName(path)} line {number.ToString(CultureInfo.InvariantCulture)} is not a map survey response; it is skipped and left in the file.");
        }
        return found;
    }

    /// <summary>The responseIds the ledger lists as delivered.</summary>
    public static HashSet<string> ReadDelivered(string path) =>
        File.Exists(path) ? File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal) : new(StringComparer.Ordinal);
}
