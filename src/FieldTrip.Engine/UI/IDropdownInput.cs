namespace FieldTrip.Engine.UI;

/// <summary>A dropdown that a question or a scorer reads: the 0-based index of the selected option.</summary>
public interface IDropdownInput
{
    int Value { get; }
}
