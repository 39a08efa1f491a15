using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The "new" badge on a journal entry or gallery page: shown only in the scenes of the station that
/// unlocks it, so the participant sees at once what this stop added.
/// </summary>
public sealed class NewEntryMark : Component
{
    /// <summary>The station (1 to 9, in trip order) whose entry carries this badge.</summary>
    public int station;

    protected override void Awake() => GameObject.SetActive(StationReached.Of(GameObject.Scene.Name) == station);
}
