using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Scenes;

/// <summary>
/// The build order, the loaded scenes and the active one. Loads and unloads are queued and carried
/// out at the end of the frame, in the order asked; a refused one still completes, so that a
/// routine polling its request ends.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneRequest> _pending = new();
    private string[] _buildOrder = Array.Empty<string>();

    internal SceneManager(GameHost host, ISceneSource source)
    {
        _host = host;
        Source = source;
        PersistentScene = new Scene(host, "DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    public ISceneSource Source { get; set; }

    /// <summary>Objects kept across scene loads live here; it is never unloaded or active.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCount => _loaded.Count;

    public Scene? ActiveScene { get; private set; }

    public int PendingCount => _pending.Count;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>A scene is about to be loaded (by name): nothing of it has been taken or made yet.</summary>
    public event Action<string>? SceneLoading;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Old, then new active scene (either may be null).</summary>
    public event Action<Scene?, Scene?>? ActiveSceneChanged;

    public void SetBuildOrder(IEnumerable<string> sceneNames) => _buildOrder = sceneNames.ToArray();

    public int BuildIndexOf(string sceneName) => Array.IndexOf(_buildOrder, sceneName);

    /// <summary>
    /// A scene that is not loaded, for a scene source to build ahead of its load: its objects
    /// neither wake nor are found until the source hands it over (<see cref="ISceneSource.TakeBuilt"/>).
    /// </summary>
    public Scene CreateUnloaded(string sceneName) => new(_host, sceneName, BuildIndexOf(sceneName));

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public Scene GetSceneAt(int index) => _loaded[index];

    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        ChangeActive(scene);
        return true;
    }

    /// <summary>Loads a scene, replacing the loaded ones unless added, at the end of this frame.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public SceneRequest LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _buildOrder.Length)
            return Refuse(new SceneRequest($"#{buildIndex}", false),
                $"Scene with build index {buildIndex} cannot be loaded: the build order has {_buildOrder.Length} scenes.");
        return LoadSceneAsync(_buildOrder[buildIndex], mode);
    }

    public SceneRequest LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // A scene outside the build order (a demo) opens by name, with no build index of its own.
        var request = new SceneRequest(name, false) { Mode = mode, BuildIndex = BuildIndexOf(name) };
        if (!Source.Exists(name))
            return Refuse(request, $"Scene '{name}' cannot be loaded: there is no such scene.");
        _pending.Enqueue(request);
        return request;
    }

    public SceneRequest UnloadSceneAsync(string name)
    {
        var request = new SceneRequest(name, true);
        _pending.Enqueue(request);
        return request;
    }

    public SceneRequest UnloadSceneAsync(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildOrder.Length
            ? UnloadSceneAsync(_buildOrder[buildIndex])
            : Refuse(new SceneRequest($"#{buildIndex}", true), $"Scene with build index {buildIndex} cannot be unloaded: no such index.");

    private SceneRequest Refuse(SceneRequest request, string message)
    {
        _host.Log.Error(message);
        // Completes at the end of the frame like any other, so pollers see the usual timing.
        request.Refused = true;
        _pending.Enqueue(request);
        return request;
    }

    /// <summary>Carries out the queued requests; called by the host at the end of each frame.</summary>
    internal void ProcessPending()
    {
        var budget = _pending.Count;
        while (budget-- > 0 && _pending.TryDequeue(out var request))
        {
            if (request.Refused) { request.Complete(true); continue; }
            var ok = request.IsUnload ? Unload(request.SceneName) : Load(request);
            request.Complete(!ok);
        }
    }

    private bool Load(SceneRequest request)
    {
        SceneLoading?.Invoke(request.SceneName);
        var scene = Source.TakeBuilt(request.SceneName, request.BuildIndex);
        var built = scene is not null;
        string? error = null;
        if (scene is null)
        {
            scene = new Scene(_host, request.SceneName, request.BuildIndex);
            try { built = Source.TryBuild(scene, out error); }
            catch (Exception e) { built = false; error = e.Message; }
        }
        if (!built)
        {
            _host.Log.Error($"Scene '{request.SceneName}' failed to load: {error}");
            return false;
        }
        if (request.Mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--) UnloadScene(_loaded[i], chooseNewActive: false);
        }
        _loaded.Add(scene);
        scene.IsLoaded = true;
        if (request.Mode == LoadSceneMode.Single || ActiveScene is null) ChangeActive(scene);
        _host.Lifecycle.SceneCommitted(scene);
        SceneLoaded?.Invoke(scene, request.Mode);
        return true;
    }

    private bool Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            _host.Log.Warning($"Scene '{name}' cannot be unloaded: it is not loaded.");
            return false;
        }
        if (_loaded.Count == 1)
        {
            _host.Log.Warning($"Scene '{name}' is the only loaded scene and is kept; load another scene first.");
            return false;
        }
        UnloadScene(scene, chooseNewActive: true);
        return true;
    }

    private void UnloadScene(Scene scene, bool chooseNewActive)
    {
        _host.Lifecycle.SceneUnloading(scene);
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene) ChangeActive(chooseNewActive && _loaded.Count > 0 ? _loaded[0] : null);
        SceneUnloaded?.Invoke(scene);
    }

    private void ChangeActive(Scene? scene)
    {
        if (ActiveScene == scene) return;
        var old = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }
}
