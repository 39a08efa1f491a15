namespace FieldTrip.Engine.Events;

/// <summary>
/// Marks a component whose object is something to point at, beside the host's own event triggers
/// and buttons: such objects are kept in <see cref="PointTargets"/> while they live.
/// </summary>
public interface IPointTarget;
