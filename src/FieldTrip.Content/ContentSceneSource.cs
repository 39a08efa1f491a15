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

    public bool TryBuild(Scene scene, out string? error)
    {
        if (!Folder.HasScene(scene.Name))
        {
            error = $"{ContentFolder.SceneFile(scene.Name)}:1:1: no such scene file";
            return false;
        }
        var diagnostics = new DiagnosticBag();
        var compiled = new ContentCompiler(Folder, diagnostics).CompileScene(scene.Name);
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
