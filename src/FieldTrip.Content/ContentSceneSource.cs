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
            foreach (var name in wanted)
                if (!_ahead.ContainsKey(name)) _ahead[name] = Task.Run(() => Compile(name));
        }
    }

    // One compile at a time, ahead or not: the compiler reads the same folder and registry.
    private (CompiledScene Scene, DiagnosticBag Diagnostics) Compile(string sceneName)
    {
        var diagnostics = new DiagnosticBag();
        lock (_compiling) return (new ContentCompiler(Folder, diagnostics).CompileScene(sceneName), diagnostics);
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
