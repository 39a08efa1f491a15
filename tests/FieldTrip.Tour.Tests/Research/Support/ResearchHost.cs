using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>
/// A headless host as a fresh process starts it: empty action log, no record name, nothing in
/// flight. Several processes in a row share one data directory, as runs on one headset do.
/// </summary>
public sealed class ResearchHost : IDisposable
{
    private readonly bool _ownsRoot;

    public ResearchHost(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "fieldtrip-research-tests", Guid.NewGuid().ToString("N"));
        ResetProcess();
        Host = new GameHost(Options(Root));
        Host.Log.MessageReceived += e => { lock (Lines) Lines.Add(e); };
    }

    private static HostOptions Options(string root)
    {
        var t = HostOptions.ForTests();
        return new HostOptions
        {
            Clock = t.Clock,
            SceneSource = t.SceneSource,
            Paths = HostPaths.Under(root),
            ContentRoot = t.ContentRoot,
            Culture = t.Culture,
            Now = t.Now,
            RandomSeed = t.RandomSeed,
            WriteLogFile = false,
            PersistPreferences = false,
        };
    }

    public string Root { get; }

    public GameHost Host { get; }

    public List<LogEntry> Lines { get; } = new();

    public string DataDir => Host.Options.Paths.DataDir;

    public string[] Messages { get { lock (Lines) return Lines.Select(l => l.Message).ToArray(); } }

    /// <summary>The next process on the same device: the class-wide state of this one is gone.</summary>
    public ResearchHost NextProcess() => new(Root);

    public string File(string relative) => Path.Combine(DataDir, relative);

    public string[] DataLines() => System.IO.File.Exists(File(OfflineStore.data_path)) ? System.IO.File.ReadAllLines(File(OfflineStore.data_path)) : Array.Empty<string>();

    public string Counter() => System.IO.File.ReadAllText(File(OfflineStore.record_id_path));

    public GameObject Object(string name, GameObject? parent = null)
    {
        var obj = Host.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    public T Add<T>(string name, GameObject? parent = null) where T : Component, new() => Object(name, parent).AddComponent<T>();

    /// <summary>Steps frames until the condition holds; web answers arrive on their own time.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Host.Step();
            Thread.Sleep(1);
        }
        Host.Step();
    }

    /// <summary>ICU puts a narrow no-break space before AM/PM; the tests write a plain one.</summary>
    public static string Plain(string time) => time.Replace('\u202f', ' ');

    public static FakeInput Input(string text = "") => new() { Text = text };

    /// <summary>Everything a process keeps in class-wide fields, as a new process starts it.</summary>
    public static void ResetProcess()
    {
        ResearchStartup.ResetProcess();
        OfflineStore.BeforeWrite = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
