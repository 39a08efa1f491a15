using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Events;

/// <summary>A pointer other than the mouse: a controller's ray and its select button.</summary>
public interface IPointerSource
{
    /// <summary>0 and up; unique among the sources.</summary>
    int PointerId { get; }

    /// <summary>This frame's ray and whether its button is held; false when the pointer is off this frame.</summary>
    bool TryGetPointer(out Ray ray, out bool held);

    /// <summary>The camera used to turn the ray into a screen position for the drag threshold.</summary>
    Camera? ProjectionCamera { get; }
}
