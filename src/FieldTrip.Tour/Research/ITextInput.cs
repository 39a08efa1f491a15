namespace FieldTrip.Tour.Research;

/// <summary>
/// The text of an input field as the research components see it. The UI model's input field binds
/// to it through an adapter, so these components never depend on a particular toolkit.
/// </summary>
public interface ITextInput
{
    string Text { get; set; }
}
