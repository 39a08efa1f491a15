namespace FieldTrip.Engine.Hosting;

/// <summary>
/// A host-wide system that runs around the components' steps: input and pointer events before
/// <c>Update</c>, layout after <c>LateUpdate</c>.
/// </summary>
public interface IFrameSystem
{
    void EarlyUpdate() { }

    void PostLateUpdate() { }
}
