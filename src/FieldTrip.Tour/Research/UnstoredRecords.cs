using System.Globalization;
using System.Text;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Storage;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The last resort at exit for records the offline file would not take: a second file, named in
/// the log, in the state directory. Only when that fails too is the loss reported, as the log's
/// last line and on standard error.
/// </summary>
internal static class UnstoredRecords
{
    public static void WriteAtExit(GameHost host, IReadOnlyList<RedcapSurvey> records, TextWriter? stderr = null)
    {
        var folder = host.Options.Paths.StateDir;
        var path = Path.Combine(folder, $"unstored-records-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.txt");
        try
        {
            PrivateFiles.EnsureFolder(folder);
            using (var stream = PrivateFiles.CreateExclusive(path))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(string.Concat(records.Select(r => r.ToJson() + "\n"))));
                stream.Flush(flushToDisk: true);
            }
            host.Log.Error($"{records.Count} record(s) could not be stored in the offline data file; they are in {path}. Add its lines to the data file before the upload.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"{records.Count} record(s) could not be stored anywhere ({e.GetType().Name}) and are lost with this run.";
            host.Log.Error(message);
            (stderr ?? Console.Error).WriteLine("fieldtrip: " + message);
        }
    }
}
