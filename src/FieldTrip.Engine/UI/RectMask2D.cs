using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>Clips the elements below to this object's rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask2D : Component
{
}
