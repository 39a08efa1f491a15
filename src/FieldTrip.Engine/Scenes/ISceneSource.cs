namespace FieldTrip.Engine.Scenes;

/// <summary>
/// Builds a scene's objects by name. The scene is not live while it is built: components are
/// attached but do not wake until the whole scene has been built, so that a scene that fails to
/// build never half-loads.
/// </summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>Fills <paramref name="scene"/>; returns false with a message (file and line) on failure.</summary>
    bool TryBuild(Scene scene, out string? error);

    /// <summary>
    /// A scene of this name already built ahead (its objects made, none awake), handed over once;
    /// null when there is none, and the scene is then built by <see cref="TryBuild"/>.
    /// </summary>
    Scene? TakeBuilt(string sceneName, int buildIndex) => null;
}
