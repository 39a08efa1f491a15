using FieldTrip.Engine.Routines;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// One response on its way. It belongs to no component, so a scene change right after the press
/// (the pre-test's submit goes on to the next scene) does not drop the outcome, and with it the answers.
/// </summary>
public sealed class FormPost(FormResponse response) : IPendingRequest
{
    public FormResponse Response { get; } = response;

    public FormOutcome Outcome { get; private set; }

    public bool IsDone => Outcome != FormOutcome.InProgress;

    internal bool Journaled { get; set; }

    internal int Generation { get; init; }

    /// <summary>Raised on the main loop once the outcome is handled.</summary>
    public event Action<FormPost>? Finished;

    internal void Finish(FormOutcome outcome)
    {
        Outcome = outcome;
        Finished?.Invoke(this);
    }
}
