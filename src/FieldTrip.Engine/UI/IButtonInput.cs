namespace FieldTrip.Engine.UI;

/// <summary>Marks a push button for readers of a form, which answer with the position of the one pressed last.</summary>
public interface IButtonInput
{
}
