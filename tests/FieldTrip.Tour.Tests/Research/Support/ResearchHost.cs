using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>A headless host with a fresh run: empty action log, no record name, its own data directory.</summary>
public sealed class ResearchHost : IDisposable
{
    public ResearchHost(HostOptions? options = null)
    {
        ResetProcess();
        Host = new GameHost(options ?? HostOptions.ForTests());
        Host.Log.MessageReceived += e => { lock (Lines) Lines.Add(e); };
    }

    public GameHost Host { get; }

    public List<LogEntry> Lines { get; } = new();

    public string DataDir => Host.Options.Paths.DataDir;

    public IEnumerable<string> Messages { get { lock (Lines) return Lines.Select(l => l.Message).ToArray(); } }

    public GameObject Object(string name, GameObject? parent = null)
    {
        var obj = Host.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    public T Add<T>(string name, GameObject? parent = null) where T : Component, new() => Object(name, parent).AddComponent<T>();

    /// <summary>ICU puts a narrow no-break space before AM/PM; the tests write a plain one.</summary>
    public static string Plain(string time) => time.Replace('\u202f', ' ');

    public static FakeInput Input(string text = "") => new() { Text = text };

    /// <summary>Everything a process keeps in class-wide fields, as a new process starts it.</summary>
    public static void ResetProcess()
    {
        timestamp.ResetLog();
        RecordID.ResetRun();
        //SENDTRACKER
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, recursive: true); } catch (IOException) { }
    }
}
