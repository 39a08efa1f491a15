using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Kit;

/// <summary>A marker for objects that take editor-only input; it has no state and does nothing.</summary>
public sealed class EditorInput : Component
{
}
