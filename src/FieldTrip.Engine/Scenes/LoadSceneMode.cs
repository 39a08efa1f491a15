namespace FieldTrip.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene, then load this one and make it active.</summary>
    Single,

    /// <summary>Add to the loaded scenes; the active scene stays as it is.</summary>
    Additive,
}
