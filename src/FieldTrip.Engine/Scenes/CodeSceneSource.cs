/*
 * Keeps a build delegate per scene name, matched by exact case, and runs it on the empty scene it
 * is handed.
 */
namespace FieldTrip.Engine.Scenes;

/// <summary>Scenes built by code, by name: the headless demo and tests use it.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        // Adding a name again replaces its earlier builder.
        _builders[name] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public bool TryBuild(Scene scene, out string? error)
    {
        error = null;
        if (!_builders.TryGetValue(scene.Name, out var build))
        {
            error = $"no scene named \"{scene.Name}\"";
            return false;
        }
        // An exception becomes the error text; objects made before it stay in the scene, which
        // SceneManager then discards.
        try
        {
            build(scene);
            return true;
        }
        catch (Exception e)
        {
            error = $"{scene.Name}: {e.Message}";
            return false;
        }
    }
}
