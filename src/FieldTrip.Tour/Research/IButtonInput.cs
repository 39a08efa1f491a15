namespace FieldTrip.Tour.Research;

/// <summary>Marks an answer button of a button question; its position among them is the answer.</summary>
public interface IButtonInput
{
}
