using System.Globalization;
using System.Text;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The offline files, under the data directory: the counter file (replaced atomically), and the
/// data file and the map file (appended, each append flushed to disk before it counts). A write
/// that fails returns false; the caller must then not report the record as stored.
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

    /// <summary>The counter, created as "0,0" when missing; null when it cannot be read or created.</summary>
    public (int Base, int Count)? ReadCounter()
    {
        var path = Resolve(record_id_path);
        try
        {
            if (!File.Exists(path) && !WriteCounter(0, 0)) return null;
            var parts = File.ReadAllText(path, Utf8).Split(',');
            if (parts.Length < 2) Log.Warning($"The counter file {record_id_path} has fewer than two parts; the missing part counts as 0.");
            return (Part(parts, 0), Part(parts, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The counter file {record_id_path} could not be read: {e.GetType().Name}.");
            return null;
        }
    }

    private static int Part(string[] parts, int i) =>
        i < parts.Length && int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public bool WriteCounter(int counterBase, int count) =>
        ReplaceAtomically(record_id_path, $"{counterBase.ToString(CultureInfo.InvariantCulture)},{count.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>Writes a whole file through a flushed temporary and a rename, so a crash leaves the old or the new content.</summary>
    public bool ReplaceAtomically(string relative, string content)
    {
        var path = Resolve(relative);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(content));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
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
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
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
