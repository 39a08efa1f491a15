namespace FieldTrip.Tour.Research;

/// <summary>A toggle that a question reads: on or off.</summary>
public interface IToggleInput
{
    bool IsOn { get; }
}
