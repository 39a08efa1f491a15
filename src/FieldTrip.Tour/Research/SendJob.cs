using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.Research;

/// <summary>
/// One record on its way: its request and how its outcome is handled. It belongs to no component,
/// so a scene change or a destroyed form does not drop the outcome, and with it the record.
/// </summary>
public sealed class SendJob : IPendingRequest
{
    internal SendJob(Submit owner, RedcapSurvey record)
    {
        Owner = owner;
        Record = record;
        UseGlobal = owner.UseGlobalRecordID;
        OfflineMode = owner.useOfflineMode;
        ApiPath = owner.API_PATH;
        ApiToken = owner.API_TOKEN;
        Timeout = owner.Timeout;
    }

    internal string Id { get; } = Guid.NewGuid().ToString("N");

    internal Submit Owner { get; }

    public RedcapSurvey Record { get; }

    internal bool UseGlobal { get; }

    internal bool OfflineMode { get; }

    internal string? ApiPath { get; }

    internal string? ApiToken { get; }

    internal TimeSpan Timeout { get; }

    internal bool Journaled { get; set; }

    internal int Generation { get; set; }

    internal WebRequest? Request { get; set; }

    public SendOutcome Outcome { get; internal set; }

    public bool IsDone => Outcome != SendOutcome.InProgress;

    /// <summary>Raised on the main loop once the outcome is handled.</summary>
    public event Action<SendJob>? Finished;

    internal void Finish(SendOutcome outcome)
    {
        Outcome = outcome;
        Finished?.Invoke(this);
    }
}
