using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>Records every choice of a location in the pre- or post-test: which one, how often so far, and when.</summary>
public sealed class Prepost : Component
{
    public ITextInput? locationNumber;
    public ITextInput? changeNumber;
    public ITextInput? timestamp;

    private readonly int[] change = new int[9];

    public void updateChange(int index)
    {
        if (index < 1 || index > 9) return;
        if (locationNumber is null || changeNumber is null || timestamp is null)
        {
            Host.Log.Warning($"Prepost on {GameObject.Path}: an input field is not set; the choice of location {index} is not recorded.");
            return;
        }
        // One test decides the separator for all three, so they keep the same number of elements.
        var separator = locationNumber.Text.Length == 0 ? string.Empty : ";";
        change[index - 1]++;
        locationNumber.Text += separator + index;
        changeNumber.Text += separator + change[index - 1];
        timestamp.Text += separator + ClockText.Now(Host);
    }
}
