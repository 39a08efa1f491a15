using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Keeps the map survey's submit button disabled, labelled "Not yet finished", until all nine
/// dropdowns have an answer (an option other than 0), then enables it, "Submit now!". It never
/// disables the button again: a dropdown set back to its blank option leaves it enabled.
/// </summary>
public sealed class DropdownSurvey : Component
{
    public IDropdownInput? target1, target2, target3, target4, target5, target6, target7, target8, target9;

    public Button? submitButton;

    public Text? submitText;

    private bool _open;

    internal IDropdownInput?[] Targets => [target1, target2, target3, target4, target5, target6, target7, target8, target9];

    protected override void Start() => SubmitGate.Show(submitButton, submitText, open: false);

    protected override void Update()
    {
        // Tested every frame, as the gate always was; the label changes only when the state does.
        if (!SubmitGate.AllAnswered(Targets)) return;
        if (_open && submitButton is { Interactable: true }) return;
        _open = true;
        SubmitGate.Show(submitButton, submitText, open: true);
    }
}
