namespace FieldTrip.Engine.UI;

/// <summary>
/// A component on a text's object that sets the text when it starts (a localised label): the
/// window asks it, while its panel is still switched off, to set what it would set then, so the
/// text is laid out ahead and its panel's first frames only draw. Its start still sets the text
/// and has the last word; preparing must change nothing else a participant could notice.
/// </summary>
public interface IPreparedWhileHidden
{
    void PrepareWhileHidden();
}
