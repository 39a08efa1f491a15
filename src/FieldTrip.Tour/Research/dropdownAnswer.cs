/*
 * Polls seven dropdowns every frame and rewrites each paired text field from the current
 * selection, keeping no score between frames.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>Scores the seven-dropdown matching task against its key, 1 or 0 per dropdown, following the current selection.</summary>
public sealed class dropdownAnswer : Component
{
    /// <summary>
    /// Ordered by dropdown number: dropdown1 needs Value 3, dropdown7 needs 1.
    /// </summary>
    private static readonly int[] Key = { 3, 5, 4, 7, 2, 6, 1 };

    public IDropdownInput? dropdown1, dropdown2, dropdown3, dropdown4, dropdown5, dropdown6, dropdown7;
    public ITextInput? inputfield1, inputfield2, inputfield3, inputfield4, inputfield5, inputfield6, inputfield7;

    protected override void Update()
    {
        Score(dropdown1, inputfield1, Key[0]);
        Score(dropdown2, inputfield2, Key[1]);
        Score(dropdown3, inputfield3, Key[2]);
        Score(dropdown4, inputfield4, Key[3]);
        Score(dropdown5, inputfield5, Key[4]);
        Score(dropdown6, inputfield6, Key[5]);
        Score(dropdown7, inputfield7, Key[6]);
    }

    private static void Score(IDropdownInput? dropdown, ITextInput? field, int right)
    {
        // An unassigned half skips only its own pair; the other pairs are still scored.
        if (dropdown is null || field is null) return;
        // No key entry is 0, so a Value of 0 writes "0", just like a wrong choice.
        field.Text = dropdown.Value == right ? "1" : "0";
    }
}
