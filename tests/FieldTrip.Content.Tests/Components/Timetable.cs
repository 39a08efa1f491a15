using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Tests.Components;

/// <summary>A component holding a list of small records, each with a reference and a number.</summary>
public sealed partial class Timetable : Component
{
    public Stop[] stops = [];
}
