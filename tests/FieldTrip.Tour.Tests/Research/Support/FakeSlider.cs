/*
 * A slider control as three independent numbers; Value is not clamped to the range, which starts
 * as 0 to 1.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

public sealed class FakeSlider : Component, ISliderInput
{
    public float Value { get; set; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
}
