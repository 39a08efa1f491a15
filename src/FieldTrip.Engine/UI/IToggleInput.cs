namespace FieldTrip.Engine.UI;

/// <summary>A toggle that a question reads: on or off.</summary>
public interface IToggleInput
{
    bool IsOn { get; }
}
