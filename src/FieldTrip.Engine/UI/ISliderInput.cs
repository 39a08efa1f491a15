namespace FieldTrip.Engine.UI;

/// <summary>A slider that a question reads: its value and range.</summary>
public interface ISliderInput
{
    float Value { get; }

    float MinValue { get; }

    float MaxValue { get; }
}
