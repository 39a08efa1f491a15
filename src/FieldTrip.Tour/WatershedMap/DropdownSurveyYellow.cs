using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// The seven-dropdown submit gate: as <see cref="DropdownSurvey"/> for <c>target1</c> to
/// <c>target7</c>, tested only while the button is still disabled. It must not gate the nine-answer
/// map survey (validate refuses that): it would open the submit with two answers still blank.
/// </summary>
public sealed class DropdownSurveyYellow : Component
{
    public IDropdownInput? target1, target2, target3, target4, target5, target6, target7;

    public Button? submitButton;

    public Text? submitText;

    internal IDropdownInput?[] Targets => [target1, target2, target3, target4, target5, target6, target7];

    protected override void Start() => SubmitGate.Show(submitButton, submitText, open: false);

    protected override void Update()
    {
        if (submitButton is { Interactable: true }) return;
        if (SubmitGate.AllAnswered(Targets)) SubmitGate.Show(submitButton, submitText, open: true);
    }
}
