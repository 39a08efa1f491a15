using System.Diagnostics;
using System.Text;

namespace FieldTrip.Engine.Logging;

/// <summary>
/// The engine log: plain lines, warnings and errors, a subscription for on-screen consoles, and a
/// file a researcher can find. Safe to call from any thread; listeners are called on the caller's.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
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

    /// <summary>Starts writing to a new file in <paramref name="directory"/>, named after the start time.</summary>
    public void OpenFile(string directory, DateTime now)
    {
        Storage.PrivateFiles.EnsureFolder(directory);
        var path = Path.Combine(directory, $"fieldtrip-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.log");
        // The log names stations and answers' timing: the owner's only, and never through a link.
        var stream = Storage.PrivateFiles.OpenForAppend(path);
        stream.Seek(0, SeekOrigin.End);
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            FilePath = path;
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
                    _file.Write(entry.Time.ToString("HH:mm:ss.fff"));
                    _file.Write(' ');
                    _file.Write(Label(type));
                    _file.WriteLine(message);
                    if (type >= LogType.Error) _file.Flush();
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
        lock (_gate) _file?.Flush();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Flush();
            _file?.Dispose();
            _file = null;
        }
    }
}
