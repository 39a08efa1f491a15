using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>
/// A submit button that becomes a continue button: the first press recolours it and labels it
/// "Continue"; from then on each press closes the tablet and opens the narration, so a tablet
/// opened again still has a Continue that works.
/// </summary>
public sealed class buttonChange : Component
{
    private int counter;

    public GameObject? tabletPanel;

    public GameObject? narrationPanel;

    public Button? submitButton;

    public Text? displayText;

    /// <summary>The narration-sheet row of the label in both languages, used when the label is a narration panel.</summary>
    public string continueKey = "\"UI_CONTINUE\"";

    public void changeAppearance()
    {
        counter++;
        if (counter >= 2)
        {
            tabletPanel?.SetActive(false);
            narrationPanel?.SetActive(true);
            return;
        }
        if (submitButton is not null)
            submitButton.Colors = ColorBlock.Default with { NormalColor = FeedbackColors.ContinueGreen, SelectedColor = FeedbackColors.ContinueGreen };
        if (displayText is null) return;
        displayText.Color = Color.White;
        if (displayText.GetComponent<TextLocalizerUI>() is { } localized)
        {
            localized.key = continueKey;
            localized.KeyChanged();
        }
        else displayText.Value = "Continue";
    }
}
