using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Research;

/// <summary>Counts the attempts at a station's task; the first attempt counts, so the count starts at 1.</summary>
public sealed class attemptNum : Component
{
    public ITextInput? attempt;

    private int attempt_times = 1;

    protected override void Start() => Show();

    protected override void Update() => Show();

    public void increaseAttempt() => attempt_times++;

    private void Show()
    {
        if (attempt is not null) attempt.Text = attempt_times.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
