namespace FieldTrip.Engine.Events;

/// <summary>
/// Offers keyboard focus targets that come and go (the term links of the narration shown, the
/// hotspots of a scene): asked for them each time the focus moves, so it never holds stale ones.
/// Return the same target object for the same thing from one call to the next, so that focus stays on it.
/// </summary>
public interface IFocusSource
{
    void CollectFocusTargets(List<IFocusTarget> into);
}
