using System.Collections;
using System.Globalization;
using System.Text;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Uploads the records of a data file copied off a headset. Each line is imported under its local
/// number moved onto the server's numbering (or, for a run that already had a server record, under
/// that record's name), and only once the server has told the next record name: without one,
/// nothing is sent and the file stays as it is.
/// </summary>
public sealed class SubmitOffline : Component
{
    public const string data_path = "Assets/OfflineData/redcap_data.txt";
    public const string map_path = "Assets/OfflineData/record_map.txt";

    /// <summary>From the settings when the component wakes, unless set before.</summary>
    public string? API_PATH;

    /// <summary>The upload's own token, for the record-name request only; never logged.</summary>
    public string? API_TOKEN;

    public TimeSpan? TimeoutOverride;

    private string parameters = string.Empty;
    private WebRequest? _nameRequest;
    private int? _nextName;
    private string _whyNoName = "the record-name request has not been sent";
    private int _pendingSends;
    private bool _reported;
    private int _lines, _imported, _storedAgain, _notStored, _skipped, _inDoubt;

    /// <summary>The outcome of the last upload, once its last send has been handled.</summary>
    public UploadSummary? LastSummary { get; private set; }

    public event Action<UploadSummary>? Finished;

    /// <summary>Raised as each line's send is handled: (handled so far, lines sent).</summary>
    public event Action<int, int>? Progress;

    private TimeSpan Timeout => TimeoutOverride ?? ResearchSettings.Current.Timeout;

    protected override void Awake()
    {
        API_PATH ??= ResearchSettings.Current.API_PATH;
        API_TOKEN ??= ResearchSettings.Current.OFFLINE_API_TOKEN;
    }

    protected override void Start() => StartCoroutine(AskNextRecordName());

    public void AddParameter(string paramName, string paramValue) =>
        parameters = FormParameters.Set(parameters, paramName, paramValue);

    private IEnumerator AskNextRecordName()
    {
        _nextName = null;
        AddParameter("token", API_TOKEN ?? string.Empty);
        AddParameter("content", "generateNextRecordName");
        if (string.IsNullOrEmpty(API_PATH))
        {
            _whyNoName = "no REDCap endpoint is configured";
            yield break;
        }
        var request = _nameRequest = Host.Web.Post(API_PATH, parameters, "application/x-www-form-urlencoded", null, Timeout);
        yield return request;
        var body = request.Text.Trim();
        if (request.Result != WebResult.Success)
            _whyNoName = ResearchSettings.Current.Scrub(request.Error);
        else if (body.Length == 0 || body.Length > 9 || !body.All(char.IsAsciiDigit) || int.Parse(body, CultureInfo.InvariantCulture) < 1)
            _whyNoName = "the answer is not a record name";
        else
        {
            _nextName = int.Parse(body, CultureInfo.InvariantCulture);
            RecordID.GLOBAL_RECORD_ID = body;
            Host.Log.Log("Set " + RecordID.GLOBAL_RECORD_ID);
        }
    }

    public void sendOfflineResponses()
    {
        Host.Log.Log("Sending responses...");
        var path = SendTracker.StoreFor(Host).Resolve(data_path);
        if (!File.Exists(path))
        {
            Host.Log.Log($"File {data_path} not found.");
            Report(new UploadSummary(0, 0, 0, 0, 0, 0));
            return;
        }
        StartCoroutine(Upload(path));
    }

    private IEnumerator Upload(string path)
    {
        // A name serves one upload: a second upload moves its lines from the server's then next name.
        if (_nameRequest is { IsDone: false })
        {
            yield return _nameRequest;
            yield return null; // the record-name routine handles the answer first
        }
        else if (_nextName is null) yield return AskNextRecordName();
        var lines = File.ReadAllLines(path, new UTF8Encoding(false));
        if (_nextName is not { } g)
        {
            Host.Log.Error($"The next record name could not be obtained ({_whyNoName}); nothing is sent and {data_path} stays as it is.");
            Report(new UploadSummary(lines.Length, 0, 0, 0, 0, lines.Length));
            yield break;
        }
        _nextName = null;
        _reported = false;
        Send(lines, g);
        Host.Log.Log("Success.");
        if (_pendingSends == 0 && !_reported) Report(Summary());
    }

    private void Send(string[] lines, int g)
    {
        var mapPath = SendTracker.StoreFor(Host).Resolve(map_path);
        var map = OfflineStore.ReadMap(mapPath);
        var inDoubt = OfflineStore.ReadInDoubt(mapPath);
        var doubtful = new SortedSet<int>();
        var originals = new Dictionary<string, DetachedRun>();
        (_lines, _imported, _storedAgain, _notStored, _skipped, _pendingSends, _inDoubt) = (lines.Length, 0, 0, 0, 0, 0, 0);
        for (var i = 0; i < lines.Length; i++)
        {
            var record = RedcapSurvey.FromJson(lines[i]);
            if (record is null)
            {
                Skip(i, "is not a record");
                continue;
            }
            if (!int.TryParse(record.record_id, NumberStyles.None, CultureInfo.InvariantCulture, out var r) || r < 1 || (long)r + g - 1 > int.MaxValue)
            {
                Skip(i, "has a record_id that is not a positive number");
                continue;
            }
            if (inDoubt.Contains(r) && !map.ContainsKey(r))
            {
                doubtful.Add(r);
                _inDoubt = doubtful.Count;
            }
            string name, key;
            if (map.TryGetValue(r, out var server)) (name, key) = (server, "s" + server);
            else (name, key) = ((r + g - 1).ToString(CultureInfo.InvariantCulture), "l" + r);
            if (!originals.TryGetValue(key, out var original))
                originals[key] = original = new DetachedRun { ServerName = map.GetValueOrDefault(r) };

            var submit = GameObject.AddComponent<Submit>();
            submit.UseGlobalRecordID = true;
            submit.TimeoutOverride = TimeoutOverride;
            _pendingSends++;
            var job = submit.SendAs(record, name, original);
            if (job.IsDone) Count(job);
            else job.Finished += Count;
        }
        WarnInDoubt(doubtful);
    }

    private void WarnInDoubt(IEnumerable<int> localNumbers)
    {
        var list = string.Join(", ", localNumbers);
        if (list.Length > 0)
            Host.Log.Warning($"The lines with local numbers {list} were stored after a send whose answer never came; REDCap may also hold a copy of them under another record name.");
    }

    private void Skip(int index, string why)
    {
        _skipped++;
        Host.Log.Warning($"Line {index + 1} of {data_path} {why}; it is skipped and kept in the file.");
    }

    private void Count(SendJob job)
    {
        switch (job.Outcome)
        {
            case SendOutcome.Imported: _imported++; break;
            case SendOutcome.StoredOffline: _storedAgain++; break;
            default: _notStored++; break;
        }
        _pendingSends--;
        Progress?.Invoke(_imported + _storedAgain + _notStored, _lines - _skipped);
        if (_pendingSends == 0 && _imported + _storedAgain + _notStored + _skipped == _lines && !_reported) Report(Summary());
    }

    private UploadSummary Summary() => new(_lines, _imported, _storedAgain, _notStored, _skipped, 0) { InDoubt = _inDoubt };

    private void Report(UploadSummary summary)
    {
        _reported = true;
        LastSummary = summary;
        if (summary.Lines > 0 || summary.NotSent > 0) Host.Log.Log(summary.ToString());
        Finished?.Invoke(summary);
    }
}
