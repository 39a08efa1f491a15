using System.Globalization;
using System.Text;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>
/// One question of a form: turns the state of the controls under it into the text of one record
/// field. Controls are read at the moment of the call, on this object and its active descendants
/// in hierarchy order.
/// </summary>
public sealed class Question : Component
{
    public string REDCAP_VAR_NAME = string.Empty;
    public QuestionFormat format = QuestionFormat.SelectQuestionType;

    private GameObject? mostRecentlyPressedButton;

    /// <summary>
    /// The object the UI event system has selected right now: a button is selected as it is
    /// pressed, so from its click this is the button. Tests may put another source in its place.
    /// </summary>
    public static Func<GameHost, GameObject?>? CurrentSelection { get; set; } = EventSystemSelection;

    /// <summary>The event system's selection, the usual <see cref="CurrentSelection"/>.</summary>
    public static GameObject? EventSystemSelection(GameHost host) => EventSystem.For(host).CurrentSelectedGameObject;

    public string getResponse() => format switch
    {
        QuestionFormat.SelectQuestionType => Unchosen(),
        QuestionFormat.Toggle => getToggleResponse(),
        QuestionFormat.LikertToggle => getLikertToggleResponse(),
        QuestionFormat.SliderInteger => getSliderIntegerResponse(),
        QuestionFormat.SliderFloat => getSliderFloatResponse(),
        QuestionFormat.Dropdown => getDropdownResponse(),
        QuestionFormat.OpenEndedText => getTextResponse(),
        QuestionFormat.MultipleToggle => getMultiToggleResponse(),
        QuestionFormat.Button => getButtonResponse(),
        QuestionFormat.DragAndDrop => getDragAndDropResponse(),
        _ => string.Empty,
    };

    public void saveButtonResponse()
    {
        var selected = CurrentSelection?.Invoke(Host);
        if (selected is not null) mostRecentlyPressedButton = selected;
    }

    /// <summary>Records a press of the given answer button; the UI adapter calls this when it knows the button.</summary>
    public void saveButtonResponse(GameObject pressed) => mostRecentlyPressedButton = pressed;

    private string Unchosen()
    {
        Host.Log.Log("You have forgotten to sellect the question format for " + REDCAP_VAR_NAME);
        return string.Empty;
    }

    private string getToggleResponse()
    {
        var toggles = GameObject.GetComponentsInChildren<IToggleInput>();
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i].IsOn) return Number(i + 1);
        return string.Empty;
    }

    private string getLikertToggleResponse()
    {
        var toggles = GameObject.GetComponentsInChildren<IToggleInput>();
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i].IsOn) return Number(toggles.Length - i);
        return string.Empty;
    }

    private string getSliderIntegerResponse()
    {
        var slider = First<ISliderInput>("slider");
        return slider is null ? string.Empty : slider.Value.ToString(Host.Culture);
    }

    private string getSliderFloatResponse()
    {
        var slider = First<ISliderInput>("slider");
        if (slider is null) return string.Empty;
        var range = slider.MaxValue - slider.MinValue;
        var normalised = range == 0 ? 0f : (slider.Value - slider.MinValue) / range;
        return Number((int)(normalised * 100f));
    }

    private string getDropdownResponse()
    {
        var dropdown = First<IDropdownInput>("dropdown");
        return dropdown is null ? string.Empty : Number(dropdown.Value);
    }

    private string getTextResponse() => First<ITextInput>("text input field")?.Text ?? string.Empty;

    private string getMultiToggleResponse()
    {
        var toggles = GameObject.GetComponentsInChildren<IToggleInput>();
        var answer = new StringBuilder();
        foreach (var toggle in toggles) answer.Append(toggle.IsOn ? "1," : "0,");
        return answer.ToString().TrimEnd(',');
    }

    private string getButtonResponse()
    {
        if (mostRecentlyPressedButton is null) return string.Empty;
        var buttons = GameObject.GetComponentsInChildren<IButtonInput>();
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] is Component c && c.GameObject == mostRecentlyPressedButton) return Number(i + 1);
        return string.Empty;
    }

    private string getDragAndDropResponse() => First<DropArea>("drop area")?.value ?? string.Empty;

    // A missing control answers empty text so that the rest of the form is still submitted.
    private T? First<T>(string kind) where T : class
    {
        var control = GameObject.GetComponentInChildren<T>();
        if (control is null) Host.Log.Warning($"Question {REDCAP_VAR_NAME}: no {kind} under {GameObject.Path}; the answer is empty.");
        return control;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
