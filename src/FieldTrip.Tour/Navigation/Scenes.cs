using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Navigation;

/// <summary>A marker component with no state and no behaviour; scenes carry it.</summary>
public sealed class Scenes : Component
{
}
