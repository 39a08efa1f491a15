namespace FieldTrip.Engine.UI;

/// <summary>
/// The text of an input field as a reader or writer of form values sees it. Components that only
/// need the text take this instead of <see cref="InputField"/>, so a test can stand in for the field.
/// </summary>
public interface ITextInput
{
    string Text { get; set; }
}
