using FieldTrip.Engine.Routines;

namespace FieldTrip.Engine.Scenes;

/// <summary>A scene load or unload that completes at the end of a later frame.</summary>
public sealed class SceneRequest : IPendingRequest
{
    internal SceneRequest(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    /// <summary>True once the request was carried out or refused.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the request was refused (unknown scene, failed build, nothing to unload).</summary>
    public bool Refused { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;

    // Scenes.Load modes for the queued operation.
    internal LoadSceneMode Mode;
    internal int BuildIndex = -1;

    /// <summary>Called on the main loop when the request completes.</summary>
    public event Action<SceneRequest>? Completed;

    internal void Complete(bool refused)
    {
        Refused = refused;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
