using System.Text;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Research;

/// <summary>
/// A per-run copy of the action log on disk, one entry per line, flushed as it is written. It is
/// only ever appended to; the in-memory log of <see cref="timestamp"/> does not read it back.
/// </summary>
public static class ActionJournal
{
    private static string? _path;

    /// <summary>The file this run journals to, once the first entry was written.</summary>
    public static string? PathOfRun => _path;

    internal static void Reset() => _path = null;

    internal static void Append(GameHost host, int number, string action, string station, string time) =>
        Write(host, number.ToString(System.Globalization.CultureInfo.InvariantCulture), action, station, time);

    /// <summary>
    /// A line that is not an entry of the action log (what the log itself does not keep, such as
    /// which photo went into which box): "-" in place of the running number, so the numbers stay
    /// those of the log.
    /// </summary>
    internal static void AppendNote(GameHost host, string note, string station, string time) => Write(host, "-", note, station, time);

    private static void Write(GameHost host, string number, string action, string station, string time)
    {
        try
        {
            if (_path is null)
            {
                var dir = Path.Combine(host.Options.Paths.DataDir, "ActionLogs");
                Directory.CreateDirectory(dir);
                _path = Path.Combine(dir, $"actions-{host.Now():yyyyMMdd-HHmmss}-{RecordID.RunId[..8]}.txt");
            }
            var line = Encoding.UTF8.GetBytes($"{number}\t{action}\t{station}\t{time}\n");
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The in-memory log still has the entry; the journal is a safety copy.
            host.Log.Warning($"The action journal could not be written: {e.GetType().Name}.");
        }
    }
}
