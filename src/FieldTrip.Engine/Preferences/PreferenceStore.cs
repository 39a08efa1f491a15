using System.Text;
using System.Text.Json;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Engine.Preferences;

/// <summary>
/// String and integer preferences that outlive the run. Reads come from memory; writes mark the
/// store dirty and are flushed at most a few times a second (and at exit) by writing a temporary
/// file, syncing it to disk and renaming it over the old one, so a killed process leaves either the
/// old or the new file. The temporary has an unguessable name and is created exclusively, so a link
/// planted beside the file cannot redirect the write. Writing a value it already holds costs nothing.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly record struct Value(bool IsInt, int Int, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;
    private readonly object _fileGate = new();
    private bool _dirty;
    private double _lastFlush = double.NegativeInfinity;
    private long _version;
    private long _writtenVersion;
    private Task _writing = Task.CompletedTask;

    /// <summary>Seconds between flushes of a store written to often.</summary>
    public double FlushInterval { get; set; } = 0.25;

    public PreferenceStore(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public string? FilePath => _path;

    /// <summary>Files written so far.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(true, value, null));

    public void SetString(string key, string value) => Set(key, new Value(false, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    private void Set(string key, Value value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        _version++;
    }

    /// <summary>Called once a frame: starts a background flush when dirty and the interval has passed.</summary>
    public void Tick(double now)
    {
        if (!_dirty || _path is null || now - _lastFlush < FlushInterval || !_writing.IsCompleted) return;
        _lastFlush = now;
        StartBackgroundWrite();
    }

    // Kept apart from Tick: a lambda capturing locals there would allocate on every frame.
    private void StartBackgroundWrite()
    {
        var (bytes, version) = Snapshot();
        _writing = Task.Run(() => WriteFile(bytes, version));
    }

    /// <summary>Writes now and waits for it; called at exit.</summary>
    public void Flush()
    {
        _writing.Wait();
        if (!_dirty || _path is null) return;
        var (bytes, version) = Snapshot();
        WriteFile(bytes, version);
    }

    private (byte[] Bytes, long Version) Snapshot()
    {
        _dirty = false;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                if (v.IsInt) w.WriteNumber("int", v.Int);
                else w.WriteString("string", v.Text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return (buffer.ToArray(), _version);
    }

    private void WriteFile(byte[] bytes, long version)
    {
        lock (_fileGate)
        {
            if (version <= _writtenVersion) return; // a newer snapshot is already on disk
            try
            {
                Storage.PrivateFiles.EnsureFolder(Path.GetDirectoryName(_path)!);
                Storage.PrivateFiles.ReplaceAtomically(_path!, bytes);
                _writtenVersion = version;
                WriteCount++;
            }
            catch (Exception e)
            {
                _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
                _dirty = true;
            }
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.TryGetProperty("int", out var i)) _values[p.Name] = new Value(true, i.GetInt32(), null);
                else if (p.Value.TryGetProperty("string", out var s)) _values[p.Name] = new Value(false, 0, s.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _values.Clear();
            var aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            _log.Warning($"Preferences file {path} was unreadable ({e.Message}); moved aside to {aside}, starting empty.");
        }
    }

    public void Dispose() => Flush();
}
