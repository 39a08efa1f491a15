using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FieldTrip.Engine.Storage;

namespace FieldTrip.Tour.Research;

/// <summary>
/// What earlier uploads of one data file did, kept beside it: which local run went into which
/// server record, and which lines are in (or failed, and why). The data file stays append-only,
/// so a line is known by its number and a hash of its text; the ledger is rewritten atomically
/// after each confirmed import, so a re-run imports only what is not in yet, into the same records.
/// </summary>
public sealed class UploadLedger
{
    public const string FileName = "upload_ledger.txt";
    private const string Header = "fieldtrip upload ledger 1";

    private readonly Dictionary<int, string> _runs = new();
    private readonly Dictionary<int, (string Hash, string? Failure)> _lines = new();

    /// <summary>Local run number to the server record name its lines go into.</summary>
    public IReadOnlyDictionary<int, string> Runs => _runs;

    public static string HashOf(string line) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(line)))[..16];

    /// <summary>Whether line <paramref name="lineNumber"/> (1-based) with this text is already on the server.</summary>
    public bool IsIn(int lineNumber, string hash) => _lines.TryGetValue(lineNumber, out var e) && e.Hash == hash && e.Failure is null;

    /// <summary>True when the ledger knows this line number with another text: it belongs to another data file.</summary>
    public bool Contradicts(int lineNumber, string hash) => _lines.TryGetValue(lineNumber, out var e) && e.Hash != hash;

    public void Assign(int localRun, string serverName) => _runs[localRun] = serverName;

    public void MarkIn(int lineNumber, string hash) => _lines[lineNumber] = (hash, null);

    public void MarkFailed(int lineNumber, string hash, string reason) =>
        _lines[lineNumber] = (hash, reason.ReplaceLineEndings(" "));

    /// <summary>The largest numeric server name assigned so far; 0 when none.</summary>
    public long HighestAssigned() =>
        _runs.Values.Select(v => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).DefaultIfEmpty(0).Max();

    /// <summary>Reads a ledger; an absent file is an empty ledger. Throws <see cref="FormatException"/> naming the bad line.</summary>
    public static UploadLedger Read(string path)
    {
        var ledger = new UploadLedger();
        if (!File.Exists(path)) return ledger;
        var lines = File.ReadAllLines(path, new UTF8Encoding(false));
        if (lines.Length == 0) return ledger;
        if (lines[0] != Header) throw new FormatException($"{Path.GetFileName(path)} is not an upload ledger (line 1)");
        for (var i = 1; i < lines.Length; i++)
        {
            if (!ledger.TakeLine(lines[i]))
                throw new FormatException($"{Path.GetFileName(path)} is damaged at line {(i + 1).ToString(CultureInfo.InvariantCulture)}");
        }
        return ledger;
    }

    private bool TakeLine(string line)
    {
        if (line.Length == 0) return true;
        var parts = line.Split(' ', 4);
        if (parts.Length < 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
        switch (parts[0])
        {
            case "run" when parts.Length == 3:
                _runs[n] = parts[2];
                return true;
            case "in" when parts.Length == 3:
                _lines[n] = (parts[2], null);
                return true;
            case "failed" when parts.Length == 4:
                _lines[n] = (parts[2], parts[3]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Replaces the file atomically: a crash leaves the old ledger or the new one.</summary>
    public void Write(string path)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (local, server) in _runs.OrderBy(r => r.Key))
            text.Append(CultureInfo.InvariantCulture, $"run {local} {server}\n");
        foreach (var (line, (hash, failure)) in _lines.OrderBy(l => l.Key))
            text.Append(failure is null
                ? string.Create(CultureInfo.InvariantCulture, $"in {line} {hash}\n")
                : string.Create(CultureInfo.InvariantCulture, $"failed {line} {hash} {failure}\n"));
        PrivateFiles.EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PrivateFiles.ReplaceAtomically(path, new UTF8Encoding(false).GetBytes(text.ToString()));
    }
}
