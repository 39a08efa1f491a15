using System.Globalization;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Preferences;
using FieldTrip.Engine.Resources;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.Scheduling;
using FieldTrip.Engine.Timing;
using FieldTrip.Engine.Web;

namespace FieldTrip.Engine.Hosting;

/// <summary>
/// The headless host: scenes of objects and components stepped frame by frame by a clock, with
/// routines, scheduled calls, preferences, resources, web requests and the log. One frame:
/// clock → web completions → Start → early systems → Update → routines → scheduled calls →
/// LateUpdate → late systems → destruction → scene requests → preference flush.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The preference key under which the host writes this run's session identifier.</summary>
    public const string PlayerSessionKey = "PlayerSessionId";

    private readonly List<IFrameSystem> _systems = new();
    private bool _disposed;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Clock = Options.Clock;
        Log = new EngineLog { MinimumLevel = Options.LogLevel };
        if (Options.WriteLogFile)
        {
            try { Log.OpenFile(Options.Paths.LogDir, DateTime.Now, Options.LogRunsKept); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"fieldtrip: cannot write the log in {Options.Paths.LogDir}: {e.Message}"); }
        }
        Culture = Options.Culture;
        Now = Options.Now;
        PropagateExceptions = Options.PropagateExceptions;
        Errors = new ErrorReporter(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this, Options.SceneSource);
        Scenes.SetBuildOrder(Options.BuildOrder);
        Prefs = new PreferenceStore(Options.PersistPreferences ? Options.Paths.PreferencesFile : null, Log);
        Resources = new ResourceStore(Options.ContentRoot, Options.StreamingAssetsPath ?? Path.Combine(Options.ContentRoot, "generated", "StreamingAssets"), Log);
        Web = new WebRequests(Options.WebTimeout, Log);
        Random = new HostRandom(Options.RandomSeed);
        SessionId = $"{(ulong)Random.Range(1, int.MaxValue) << 20 ^ (ulong)Environment.TickCount64}";
        Prefs.SetString(PlayerSessionKey, SessionId);
    }

    public HostOptions Options { get; }

    public IClock Clock { get; }

    /// <summary>The manual clock, when the host runs on one.</summary>
    public ManualClock? ManualClock => Clock as ManualClock;

    public Time Time { get; } = new();

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public Scheduler Scheduler { get; }

    public PreferenceStore Prefs { get; }

    public ResourceStore Resources { get; }

    public WebRequests Web { get; }

    public HostRandom Random { get; }

    public ErrorReporter Errors { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The culture whose patterns format times of day and numbers shown to people.</summary>
    public CultureInfo Culture { get; set; }

    /// <summary>The local time of day; tests fix it.</summary>
    public Func<DateTime> Now { get; set; }

    /// <summary>This run's player-session identifier, also in the preferences.</summary>
    public string SessionId { get; }

    public bool PropagateExceptions { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>When <see cref="Quit"/> was first asked (UTC), so everything waiting at the end shares one deadline.</summary>
    public DateTime? QuitRequestedAt { get; private set; }

    public event Action? Quitting;

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Asks the app to end; the window closes (headless: the run stops) after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedAt = DateTime.UtcNow;
        Log.Log("Quit requested.");
        Quitting?.Invoke();
    }

    public void RunFrame()
    {
        Time.Begin(Clock.Now);
        Web.DrainCompletions();
        Lifecycle.RunStarts();
        for (var i = 0; i < _systems.Count; i++) RunSystem(_systems[i], early: true);
        Lifecycle.RunUpdates(late: false);
        Routines.Tick();
        Scheduler.Tick();
        Lifecycle.RunUpdates(late: true);
        for (var i = 0; i < _systems.Count; i++) RunSystem(_systems[i], early: false);
        EndFrame();
    }

    private void RunSystem(IFrameSystem system, bool early)
    {
        try
        {
            if (early) system.EarlyUpdate();
            else system.PostLateUpdate();
        }
        catch (Exception e) when (!PropagateExceptions)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }

    private void EndFrame()
    {
        Lifecycle.RunDestroys();
        if (Scenes.PendingCount > 0)
        {
            Scenes.ProcessPending();
            while (Lifecycle.RunDestroys()) { }
        }
        Lifecycle.Compact();
        Prefs.Tick(Time.UnscaledTime);
        FrameEnded?.Invoke();
    }

    /// <summary>Manual clock: moves the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60.0)
    {
        (ManualClock ?? throw new InvalidOperationException("Step needs a manual clock.")).Advance(seconds);
        RunFrame();
    }

    /// <summary>Manual clock: runs frames of 1/<paramref name="frameRate"/> s until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, double frameRate = 60)
    {
        var frames = (int)Math.Round(seconds * frameRate);
        for (var i = 0; i < frames && !QuitRequested; i++) Step(1.0 / frameRate);
    }

    public void RunFrames(int count, double frameSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < count && !QuitRequested; i++) Step(frameSeconds);
    }

    /// <summary>Creates an object in the active scene (or the persistent one when none is loaded).</summary>
    public GameObject CreateObject(string name) => (Scenes.ActiveScene ?? Scenes.PersistentScene).CreateObject(name);

    // ---- searches: scenes in load order, then the persistent scene; depth-first in child order ----

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in Scenes.LoadedScenes) yield return s;
        yield return Scenes.PersistentScene;
    }

    /// <summary>The first active object with this name, or one found by a "Root/Child" path.</summary>
    public GameObject? Find(string name)
    {
        foreach (var scene in SearchOrder())
        {
            if (name.Contains('/'))
            {
                var byPath = scene.FindByPath(name.TrimStart('/'));
                if (byPath is { ActiveInHierarchy: true }) return byPath;
                continue;
            }
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, o => o.Name == name, includeInactive: false);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, o => o.Tag == tag, includeInactive: false);
                if (found is not null) return found;
            }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootObjects) Collect(root, o => o.Tag == tag, list, includeInactive: false);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootObjects) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>
    /// <see cref="FindObjectsOfType{T}(bool)"/> into a list the caller keeps (cleared first): for
    /// what asks every frame, such as a renderer walking the scenes, no array is made each time.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var loaded = Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++) CollectFrom(loaded[i], results, includeInactive);
        CollectFrom(Scenes.PersistentScene, results, includeInactive);
    }

    private static void CollectFrom<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) roots[i].CollectInChildren(results, includeInactive);
    }

    private static GameObject? FindIn(GameObject obj, Func<GameObject, bool> match, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveSelf) return null;
        if (match(obj) && (includeInactive || obj.ActiveInHierarchy)) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn(obj.Transform.GetChild(i).GameObject, match, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Collect(GameObject obj, Func<GameObject, bool> match, List<GameObject> into, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveSelf) return;
        if (match(obj)) into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).GameObject, match, into, includeInactive);
    }

    /// <summary>Flushes preferences and the log. Idempotent.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Prefs.Dispose();
        Web.Dispose();
        Log.Dispose();
    }
}
