using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// What the two submit gates share: the button's state and its label, "Not yet finished" until
/// every watched dropdown has an answer, then "Submit now!". The label shows the narration sheet's
/// row in the participant's language when it has a <see cref="TextLocalizerUI"/>.
/// </summary>
internal static class SubmitGate
{
    public const string NotFinishedKey = "\"MAP_NOT_FINISHED\"";
    public const string SubmitNowKey = "\"MAP_SUBMIT_NOW\"";
    public const string NotFinished = "Not yet finished";
    public const string SubmitNow = "Submit now!";

    public static bool AllAnswered(IEnumerable<IDropdownInput?> targets) => targets.All(t => t is not null && t.Value != 0);

    public static void Show(Button? button, Text? label, bool open)
    {
        if (button is not null) button.Interactable = open;
        if (label is null) return;
        if (label.GetComponent<TextLocalizerUI>() is { } localizer)
        {
            var key = open ? SubmitNowKey : NotFinishedKey;
            if (localizer.key == key && label.Value.Length > 0) return;
            localizer.key = key;
            localizer.KeyChanged();
        }
        else label.Value = open ? SubmitNow : NotFinished;
    }
}
