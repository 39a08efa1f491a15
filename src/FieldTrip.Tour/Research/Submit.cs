using System.Collections;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The submitter of a survey form: gathers the answers of its questions into a fresh record and
/// imports it into REDCap; a record that cannot be imported is stored in the offline data file.
/// The outcome shows only in the log, in <see cref="RecordID"/> and in the offline files.
/// </summary>
public sealed class Submit : Component
{
    public const string record_id_path = OfflineStore.record_id_path;
    public const string data_path = OfflineStore.data_path;

    public List<Question?> questions = new();
    public bool UseGlobalRecordID = true;
    public bool useOfflineMode;

    /// <summary>Send the form once only: a second press of its submit control (or a second way out of a station) sends nothing.</summary>
    public bool sendOnce;

    private bool sent;

    /// <summary>From the settings when the component wakes, unless set before.</summary>
    public string? API_PATH;

    /// <summary>From the settings when the component wakes, unless set before. Never logged.</summary>
    public string? API_TOKEN;

    /// <summary>How long an import may take before the record goes offline; from the settings unless set.</summary>
    public TimeSpan? TimeoutOverride;

    private string parameters = string.Empty;

    internal TimeSpan Timeout => TimeoutOverride ?? ResearchSettings.Current.Timeout;

    internal string Parameters => parameters;

    protected override void Awake()
    {
        API_PATH ??= ResearchSettings.Current.API_PATH;
        API_TOKEN ??= ResearchSettings.Current.API_TOKEN;
    }

    public void sendResponses()
    {
        if (sendOnce && sent)
        {
            Host.Log.Log($"Submit on {GameObject.Path}: this form has been sent already; the second press sends nothing.");
            return;
        }
        sent = true;
        var record = new RedcapSurvey();
        if (UseGlobalRecordID && RecordID.GLOBAL_RECORD_ID.Length > 0) record.record_id = RecordID.GLOBAL_RECORD_ID;
        AnswerGathering.Fill(record, questions);
        StartCoroutine(HandleSend(record));
    }

    public IEnumerator HandleSend(RedcapSurvey responseObject)
    {
        var job = SendTracker.Begin(this, responseObject);
        yield return job;
    }

    public void AddParameter(string paramName, string paramValue) =>
        parameters = FormParameters.Set(parameters, paramName, paramValue);
}
