using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>Counts the attempts at a station's task; the first attempt counts, so the count starts at 1.</summary>
public sealed class attemptNum : Component
{
    public ITextInput? attempt;

    private int attempt_times = 1;

    // The count as text, made again only when the count changes: the field is written every frame.
    private string shown = "1";
    private int shownCount = 1;

    protected override void Start() => Show();

    protected override void Update() => Show();

    public void increaseAttempt() => attempt_times++;

    private void Show()
    {
        if (attempt is null) return;
        if (shownCount != attempt_times) (shown, shownCount) = (attempt_times.ToString(System.Globalization.CultureInfo.InvariantCulture), attempt_times);
        attempt.Text = shown;
    }
}
