namespace FieldTrip.Content;

/// <summary>How far a scene asked for ahead of its load has come (<see cref="ContentSceneSource.CompileAhead"/>).</summary>
public enum SceneAhead
{
    /// <summary>Not asked for, or taken by its load.</summary>
    None,

    /// <summary>Its files are being read and checked on a worker.</summary>
    Compiling,

    /// <summary>Checked; its objects are being made, a little each frame.</summary>
    Building,

    /// <summary>Every object made, none awake: its load only wakes them.</summary>
    Built,
}
