namespace FieldTrip.Tour.Navigation;

/// <summary>
/// A river station under its four kinds of name: the scene name compared with the active scene,
/// the upper-case stem of journal and gallery operations, the lower-case stem of per-station
/// fields, and the name written into the action log (with its index in the log's table).
/// </summary>
public sealed record Station(int Number, string SceneName, string UpperStem, string LowerStem, string? DisplayName, int DisplayIndex)
{
    /// <summary>The survey record's attempt field, for stations that have one.</summary>
    public string? AttemptField => DisplayName is null ? null : LowerStem + "_attempt";
}
