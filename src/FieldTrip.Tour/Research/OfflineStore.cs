using System.Globalization;
using System.Text;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Storage;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The offline files, under the data directory: the counter file (replaced atomically), and the
/// data file and the map file (appended, each append flushed to disk before it counts). All are
/// the owner's only and never written through a symbolic link. A write that fails returns false;
/// the caller must then not report the record as stored.
/// </summary>
public sealed class OfflineStore
{
    public const string Folder = "sdcard/Download/OfflineData";
    public const string record_id_path = Folder + "/record_id.txt";
    public const string data_path = Folder + "/redcap_data.txt";

    /// <summary>Pairs "local,server" for runs that had a server name when a record went offline.</summary>
    public const string map_path = Folder + "/record_map.txt";

    /// <summary>The server name written in the map for a local number whose first send may have reached the server.</summary>
    public const string InDoubt = "?";

    /// <summary>Write-ahead journal of sends whose outcome is not yet handled, recovered after a crash.</summary>
    public const string journal_path = Folder + "/pending_sends.txt";

    private static readonly UTF8Encoding Utf8 = new(false);

    public OfflineStore(string root, EngineLog log)
    {
        Root = Path.GetFullPath(root);
        Log = log;
    }

    public string Root { get; }

    internal EngineLog Log { get; }

    /// <summary>Crash tests: called with the file, the bytes of an append and the open stream; throwing simulates a crash there.</summary>
    internal static Action<string, byte[], Stream>? BeforeWrite { get; set; }

    public string Resolve(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// The counter, created as "0,0" when missing; null when it cannot be read or created. A counter
    /// that is not two non-negative numbers is moved aside, and numbering goes on above every local
    /// number in the data file, so a garbled counter can neither hand out a number already used
    /// nor a negative one that the upload would skip.
    /// </summary>
    public (int Base, int Count)? ReadCounter()
    {
        var path = Resolve(record_id_path);
        try
        {
            if (!File.Exists(path) && !WriteCounter(0, 0)) return null;
            WarnIfOpen(record_id_path);
            var text = File.ReadAllText(path, Utf8);
            if (ParseCounter(text) is { } counter) return counter;
            var aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            File.Move(path, aside, overwrite: true);
            var highest = HighestLocalNumber();
            Log.Warning($"The counter file {record_id_path} did not hold two non-negative numbers; it is moved aside to {Path.GetFileName(aside)} and numbering goes on above {highest}.");
            return WriteCounter(highest, 0) ? (highest, 0) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The counter file {record_id_path} could not be read: {e.GetType().Name}.");
            return null;
        }
    }

    /// <summary>"base,count", two non-negative 32-bit numbers whose next number still fits; null otherwise.</summary>
    internal static (int Base, int Count)? ParseCounter(string text)
    {
        var parts = text.Trim().Split(',');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var b)) return null;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var c)) return null;
        return (long)b + c + 1 > int.MaxValue ? null : (b, c);
    }

    /// <summary>The largest local number of a line in the data file or the map file; 0 when there is none.</summary>
    internal int HighestLocalNumber()
    {
        var highest = 0;
        var data = Resolve(data_path);
        if (File.Exists(data))
            foreach (var line in File.ReadLines(data, Utf8))
                if (RedcapSurvey.FromJson(line) is { } record && int.TryParse(record.record_id, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    highest = Math.Max(highest, n);
        foreach (var local in ReadMap(Resolve(map_path)).Keys.Concat(ReadInDoubt(Resolve(map_path)))) highest = Math.Max(highest, local);
        return highest;
    }

    public bool WriteCounter(int counterBase, int count) =>
        ReplaceAtomically(record_id_path, $"{counterBase.ToString(CultureInfo.InvariantCulture)},{count.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>Writes a whole file through a flushed temporary and a rename, so a crash leaves the old or the new content.</summary>
    public bool ReplaceAtomically(string relative, string content)
    {
        var path = Resolve(relative);
        try
        {
            EnsureFolder(Path.GetDirectoryName(path)!);
            PrivateFiles.ReplaceAtomically(path, Utf8.GetBytes(content));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The file {relative} could not be written: {e.GetType().Name}.");
            return false;
        }
    }

    /// <summary>Appends one line and flushes it to disk. A torn last line (a crash mid-append) is closed first, so it stays one bad line.</summary>
    public bool AppendLine(string relative, string line)
    {
        var path = Resolve(relative);
        try
        {
            EnsureFolder(Path.GetDirectoryName(path)!);
            WarnIfOpen(relative);
            using var stream = PrivateFiles.OpenForAppend(path);
            var prefix = string.Empty;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') prefix = "\n";
            }
            stream.Seek(0, SeekOrigin.End);
            var bytes = Utf8.GetBytes(prefix + line + "\n");
            BeforeWrite?.Invoke(relative, bytes, stream);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The file {relative} could not be appended to: {e.GetType().Name}.");
            return false;
        }
    }

    private void EnsureFolder(string folder)
    {
        foreach (var tightened in PrivateFiles.EnsureFolder(folder))
            Log.Warning($"The folder {Path.GetRelativePath(Root, tightened)} was open to other users; it is now readable by its owner only.");
    }

    private void WarnIfOpen(string relative)
    {
        if (PrivateFiles.Tighten(Resolve(relative)))
            Log.Warning($"The file {relative} was open to other users; it is now readable by its owner only.");
    }

    /// <summary>The local numbers a map file marks as possibly already on the server.</summary>
    public static HashSet<int> ReadInDoubt(string path) =>
        !File.Exists(path) ? new() : File.ReadAllLines(path, Utf8)
            .Select(l => l.Split(','))
            .Where(p => p.Length == 2 && p[1] == InDoubt && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            .Select(p => int.Parse(p[0], CultureInfo.InvariantCulture))
            .ToHashSet();

    /// <summary>The local-to-server pairs of a map file; lines that are not a pair are ignored.</summary>
    public static Dictionary<int, string> ReadMap(string path)
    {
        var map = new Dictionary<int, string>();
        if (!File.Exists(path)) return map;
        foreach (var line in File.ReadAllLines(path, Utf8))
        {
            var parts = line.Split(',');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var local)
                && parts[1].Length > 0 && parts[1].All(char.IsAsciiDigit))
                map[local] = parts[1];
        }
        return map;
    }
}
