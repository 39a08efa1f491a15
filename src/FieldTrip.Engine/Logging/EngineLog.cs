using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FieldTrip.Engine.Logging;

/// <summary>
/// The engine log: plain lines, warnings and errors, a subscription for on-screen consoles, and a
/// file a researcher can find. Safe to call from any thread; listeners are called on the caller's.
/// The file is flushed within a second of a line and at once on a warning or worse, so a crash or a
/// kill leaves the lines before it; each line starts with its ISO 8601 local time and offset,
/// whatever the machine's culture. Only the newest runs' files are kept.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many runs' files a log folder keeps unless told otherwise.</summary>
    public const int DefaultRunsKept = 50;

    private const string FilePrefix = "fieldtrip-";
    private readonly object _gate = new();
    private StreamWriter? _file;
    private Timer? _flusher;
    private bool _unflushed;
    private readonly List<Action<LogEntry>> _listeners = new();

    /// <summary>Entries below this severity are not written to the file or the console.</summary>
    public LogType MinimumLevel { get; set; } = LogType.Log;

    /// <summary>Echo every entry to standard error (the headless demo and tools use it).</summary>
    public bool EchoToConsole { get; set; }

    public string? FilePath { get; private set; }

    /// <summary>Called for every entry, whatever the minimum level, with a stack trace.</summary>
    public event Action<LogEntry> MessageReceived
    {
        add { lock (_gate) _listeners.Add(value); }
        remove { lock (_gate) _listeners.Remove(value); }
    }

    /// <summary>
    /// Starts writing to a new file in <paramref name="directory"/>, named after the start time, and
    /// deletes the oldest runs' files beyond <paramref name="runsKept"/> (this one included).
    /// </summary>
    public void OpenFile(string directory, DateTime now, int runsKept = DefaultRunsKept)
    {
        Storage.PrivateFiles.EnsureFolder(directory);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, $"{FilePrefix}{stamp}-{Environment.ProcessId}.log");
        // The log names stations and answers' timing: the owner's only, and never through a link.
        var stream = Storage.PrivateFiles.OpenForAppend(path);
        stream.Seek(0, SeekOrigin.End);
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            FilePath = path;
            _flusher ??= new Timer(_ => FlushIfWritten(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }
        DeleteOldRuns(directory, path, Math.Max(1, runsKept));
    }

    // Newest by last write, so a run that went on for days outlives the runs started after it.
    private static void DeleteOldRuns(string directory, string current, int runsKept)
    {
        var old = new DirectoryInfo(directory).EnumerateFiles(FilePrefix + "*.log")
            .Where(f => !string.Equals(f.FullName, Path.GetFullPath(current), StringComparison.Ordinal))
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(runsKept - 1);
        foreach (var file in old)
        {
            try { file.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another run's file in use: next time */ }
        }
    }

    public void Log(string message) => Write(LogType.Log, message, null);

    public void Warning(string message) => Write(LogType.Warning, message, null);

    public void Error(string message) => Write(LogType.Error, message, null);

    public void Assert(string message) => Write(LogType.Assert, message, null);

    public void Exception(Exception exception, string? context = null)
    {
        var message = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogType.Exception, message, exception.StackTrace ?? string.Empty);
    }

    public void Write(LogType type, string message, string? stackTrace)
    {
        var entry = new LogEntry(type, message, stackTrace ?? (type >= LogType.Error ? new StackTrace(2, false).ToString() : string.Empty), DateTime.Now);
        Action<LogEntry>[] listeners;
        lock (_gate)
        {
            if (type >= MinimumLevel)
            {
                if (_file is not null)
                {
                    _file.Write(new DateTimeOffset(entry.Time).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                    _file.Write(' ');
                    _file.Write(Label(type));
                    _file.WriteLine(message);
                    if (type >= LogType.Warning) _file.Flush();
                    else _unflushed = true;
                }
                if (EchoToConsole) Console.Error.WriteLine(Label(type) + message);
            }
            listeners = _listeners.Count == 0 ? Array.Empty<Action<LogEntry>>() : _listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            try { listener(entry); }
            catch (Exception) { /* a broken console must not break the log */ }
        }
    }

    private static string Label(LogType type) => type switch
    {
        LogType.Log => "",
        LogType.Warning => "[warning] ",
        LogType.Error => "[error] ",
        LogType.Assert => "[assert] ",
        _ => "[exception] ",
    };

    public void Flush()
    {
        lock (_gate)
        {
            _file?.Flush();
            _unflushed = false;
        }
    }

    private void FlushIfWritten()
    {
        lock (_gate)
        {
            if (!_unflushed || _file is null) return;
            try { _file.Flush(); }
            catch (IOException) { /* a full disk: the next line tries again */ }
            _unflushed = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _flusher?.Dispose();
            _flusher = null;
            _file?.Flush();
            _file?.Dispose();
            _file = null;
        }
    }
}
