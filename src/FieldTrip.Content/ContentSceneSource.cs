using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Content;

/// <summary>
/// Scenes from a content folder. A scene is read and checked in full before any object is made,
/// so one with an error is refused whole with its <c>file:line:column: message</c> lines.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private const int MaxErrorLines = 20;

    public ContentSceneSource(string contentRoot, ComponentRegistry registry)
    {
        Folder = new ContentFolder(contentRoot, registry);
        _prefabFiles = new PrefabFiles(Folder.Root);
        var diagnostics = new DiagnosticBag();
        BuildOrder = Content.BuildOrder.Read(Folder.Root, diagnostics).Scenes;
        BuildOrderProblems = diagnostics.Items;
    }

    public ContentFolder Folder { get; }

    /// <summary>The scene names of build-order.yaml, in order: pass them to the host's options.</summary>
    public IReadOnlyList<string> BuildOrder { get; }

    public IReadOnlyList<Diagnostic> BuildOrderProblems { get; }

    public bool Exists(string sceneName) => Folder.HasScene(sceneName);

    private readonly Dictionary<string, Task<(CompiledScene Scene, DiagnosticBag Diagnostics)>> _ahead = new(StringComparer.Ordinal);
    private readonly object _compiling = new();

    /// <summary>
    /// Reads and checks these scenes on a worker, so that loading one of them later only makes its
    /// objects: reading a station's files and its prefabs took a good part of the frame that
    /// changed to it. Replaces the previous set; names that are not scenes are ignored.
    /// </summary>
    public void CompileAhead(IEnumerable<string> sceneNames)
    {
        var wanted = sceneNames.Where(Folder.HasScene).ToHashSet(StringComparer.Ordinal);
        lock (_ahead)
        {
            foreach (var old in _ahead.Keys.Where(k => !wanted.Contains(k)).ToList()) _ahead.Remove(old);
            foreach (var old in _built.Keys.Where(k => !wanted.Contains(k)).ToList()) _built.Remove(old);
            foreach (var name in wanted)
                if (!_ahead.ContainsKey(name) && !_built.ContainsKey(name)) _ahead[name] = Task.Run(() => Compile(name));
        }
    }

    // Scenes whose objects are being made, or have been, ahead of their load; none is awake. A
    // scene made whole lets go of its making (its compiled plan and the plan-to-object tables):
    // kept until the load, they were a megabyte or so a scene, moved by the collector with it.
    private readonly Dictionary<string, (Scene Scene, IEnumerator<int>? Steps, bool Done)> _built = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the objects of the scenes compiled ahead, for up to <paramref name="budget"/> of this
    /// frame (one piece at least): making a station's several hundred objects took 30 to 70 ms of
    /// the frame that loaded it. Call it on the main loop, between frames' work.
    /// </summary>
    public void BuildAhead(SceneManager scenes, TimeSpan budget)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_ahead)
        {
            // Called every frame: when nothing is left to make it returns without allocating.
            _names.Clear();
            foreach (var (name, compiling) in _ahead)
                if (compiling.IsCompletedSuccessfully && !compiling.Result.Diagnostics.HasErrors) _names.Add(name);
            foreach (var name in _names)
            {
                var compiled = _ahead[name].Result.Scene;
                _ahead.Remove(name);
                var scene = scenes.CreateUnloaded(name);
                _built[name] = (scene, SceneBuilder.Steps(compiled, scene).GetEnumerator(), false);
            }
            _names.Clear();
            foreach (var (name, building) in _built)
                if (!building.Done) _names.Add(name);
            foreach (var name in _names)
            {
                var building = _built[name];
                try
                {
                    var more = true;
                    while (more && (more = building.Steps!.MoveNext()))
                        if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= budget) return;
                    building.Steps!.Dispose();
                    _built[name] = (building.Scene, null, true);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Built again at its load, which reports what went wrong as any load does.
                    _built.Remove(name);
                }
            }
        }
    }

    private readonly List<string> _names = new();

    /// <summary>
    /// Every scene asked for ahead has been read (or refused) and its objects made: what the
    /// making ahead keeps has all been allocated.
    /// </summary>
    public bool AheadSettled
    {
        get
        {
            lock (_ahead)
            {
                foreach (var (_, compiling) in _ahead)
                    if (!compiling.IsCompleted || (compiling.IsCompletedSuccessfully && !compiling.Result.Diagnostics.HasErrors)) return false;
                foreach (var (_, building) in _built)
                    if (!building.Done) return false;
                return true;
            }
        }
    }

    public SceneAhead StateAhead(string sceneName)
    {
        lock (_ahead)
        {
            if (_built.TryGetValue(sceneName, out var building)) return building.Done ? SceneAhead.Built : SceneAhead.Building;
            if (!_ahead.TryGetValue(sceneName, out var compiling)) return SceneAhead.None;
            if (!compiling.IsCompleted) return SceneAhead.Compiling;
            // A scene with errors is left to its load, which reports them.
            return compiling.IsCompletedSuccessfully && !compiling.Result.Diagnostics.HasErrors ? SceneAhead.Building : SceneAhead.None;
        }
    }

    public Scene? TakeBuilt(string sceneName, int buildIndex)
    {
        (Scene Scene, IEnumerator<int>? Steps, bool Done) building;
        lock (_ahead)
        {
            if (!_built.Remove(sceneName, out building) || building.Scene.BuildIndex != buildIndex) return null;
        }
        try
        {
            // A change asked for before the making ahead finished finishes it now.
            while (!building.Done && building.Steps!.MoveNext()) { }
            return building.Scene;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    // One compile at a time, ahead or not: the compiler reads the same folder and registry.
    private (CompiledScene Scene, DiagnosticBag Diagnostics) Compile(string sceneName)
    {
        var diagnostics = new DiagnosticBag();
        lock (_compiling)
        {
            _prefabFiles.DropChanged();
            var compiled = new ContentCompiler(Folder, diagnostics, _prefabFiles.Files).CompileScene(sceneName);
            _prefabFiles.Keep();
            return (compiled, diagnostics);
        }
    }

    private readonly PrefabFiles _prefabFiles;

    /// <summary>
    /// Reads every prefab of the folder now, for the compiles to come (they are kept for the
    /// run, as those a compile reads are): the head-up menu's, the tablet's and the rest, some 2
    /// MB of objects once read, made while nothing is on screen rather than beside the first
    /// station's. A prefab that cannot be read is left to the compile that places it, which
    /// reports it.
    /// </summary>
    public int ReadPrefabs()
    {
        lock (_compiling)
        {
            _prefabFiles.DropChanged();
            foreach (var name in Folder.PrefabNames())
            {
                if (_prefabFiles.Files.ContainsKey(name)) continue;
                try { _prefabFiles.Files[name] = Folder.ReadPrefab(name, new DiagnosticBag()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            _prefabFiles.Keep();
            return _prefabFiles.Files.Count;
        }
    }

    public bool TryBuild(Scene scene, out string? error)
    {
        if (!Folder.HasScene(scene.Name))
        {
            error = $"{ContentFolder.SceneFile(scene.Name)}:1:1: no such scene file";
            return false;
        }
        Task<(CompiledScene Scene, DiagnosticBag Diagnostics)>? ahead;
        lock (_ahead)
        {
            // A compiled scene is built once: its plans become the new objects' values.
            _ahead.Remove(scene.Name, out ahead);
        }
        var (compiled, diagnostics) = ahead?.GetAwaiter().GetResult() ?? Compile(scene.Name);
        if (diagnostics.HasErrors)
        {
            var errors = diagnostics.Sorted().Where(d => d.IsError).ToList();
            var lines = errors.Take(MaxErrorLines).Select(d => d.ToString());
            if (errors.Count > MaxErrorLines) lines = lines.Append($"... and {errors.Count - MaxErrorLines} more");
            error = string.Join('\n', lines);
            return false;
        }
        SceneBuilder.Build(compiled, scene);
        error = null;
        return true;
    }
}
