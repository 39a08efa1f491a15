namespace FieldTrip.Tour.Research;

/// <summary>Which kind of control a question reads.</summary>
public enum QuestionFormat
{
    SelectQuestionType = 0,
    Toggle = 1,
    LikertToggle = 2,
    SliderInteger = 3,
    SliderFloat = 4,
    Dropdown = 5,
    OpenEndedText = 6,
    MultipleToggle = 7,
    Button = 8,
    DragAndDrop = 9,
}
