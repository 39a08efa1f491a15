/*
 * Pairs a place with minutes; a default Stop has null and 0.
 */
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Tests.Components;

public sealed partial class Timetable
{
    public struct Stop
    {
        public GameObject? place;
        public float minutes;
    }
}
