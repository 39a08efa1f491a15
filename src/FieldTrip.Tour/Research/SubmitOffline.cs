using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Uploads the records of a data file copied off a headset, so that every run ends in exactly one
/// server record, once, however often the upload is run: a run that had a server record goes
/// back into it (the map), a run placed by an earlier upload goes where the ledger says, and a new
/// run takes its local number moved onto the server's numbering. One import at a time, paced as
/// a REDCap server expects, stopping at the first rate-limit answer with the rest kept.
/// </summary>
public sealed class SubmitOffline : Component
{
    public const string data_path = "Assets/OfflineData/redcap_data.txt";
    public const string map_path = "Assets/OfflineData/record_map.txt";
    public const string ledger_path = "Assets/OfflineData/" + UploadLedger.FileName;

    /// <summary>From the settings when the component wakes, unless set before.</summary>
    public string? API_PATH;

    /// <summary>The upload's own token, for the record-name request only; never logged.</summary>
    public string? API_TOKEN;

    /// <summary>The imports go out with the forms' token; from the settings unless set. Never logged.</summary>
    public string? IMPORT_TOKEN;

    public TimeSpan? TimeoutOverride;

    /// <summary>Imports a second; from the settings unless set.</summary>
    public double? RequestsPerSecond;

    /// <summary>The files, when not the defaults under the data directory: the command line points them at the researcher's copy.</summary>
    public string? DataFile, MapFile, LedgerFile;

    private string parameters = string.Empty;
    private WebRequest? _nameRequest;
    private long? _nextName;
    private string _whyNoName = "the record-name request has not been sent";
    private bool _nameUnanswered;

    /// <summary>The outcome of the last upload, once its last send has been handled.</summary>
    public UploadSummary? LastSummary { get; private set; }

    public event Action<UploadSummary>? Finished;

    /// <summary>Raised as each import is handled: (lines handled so far, lines to send).</summary>
    public event Action<int, int>? Progress;

    private TimeSpan Timeout => TimeoutOverride ?? ResearchSettings.Current.Timeout;

    private string DataPath => DataFile ?? Resolve(data_path);

    private string MapPath => MapFile ?? Resolve(map_path);

    private string LedgerPath => LedgerFile ?? Resolve(ledger_path);

    private string Resolve(string relative) => SendTracker.StoreFor(Host).Resolve(relative);

    protected override void Awake()
    {
        API_PATH ??= ResearchSettings.Current.API_PATH;
        API_TOKEN ??= ResearchSettings.Current.OFFLINE_API_TOKEN;
        IMPORT_TOKEN ??= ResearchSettings.Current.API_TOKEN;
    }

    protected override void Start() => StartCoroutine(AskNextRecordName());

    public void AddParameter(string paramName, string paramValue) =>
        parameters = FormParameters.Set(parameters, paramName, paramValue);

    private IEnumerator AskNextRecordName()
    {
        _nextName = null;
        _nameUnanswered = false;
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
        {
            _whyNoName = ResearchSettings.Current.Scrub(request.Error);
            _nameUnanswered = request.Result == WebResult.ConnectionError;
        }
        // Any positive name REDCap can give: it counts in 64 bits.
        else if (body.Length == 0 || !body.All(char.IsAsciiDigit) || !long.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out var name) || name < 1)
            _whyNoName = "the answer is not a record name";
        else
        {
            _nextName = name;
            RecordID.GLOBAL_RECORD_ID = body;
            Host.Log.Log("Set " + RecordID.GLOBAL_RECORD_ID);
        }
    }

    public void sendOfflineResponses()
    {
        Host.Log.Log("Sending responses...");
        if (!File.Exists(DataPath))
        {
            Host.Log.Log($"File {(DataFile is null ? data_path : DataPath)} not found.");
            Report(new UploadSummary(0, 0, 0, 0, 0, 0));
            return;
        }
        StartCoroutine(Upload());
    }

    private IEnumerator Upload()
    {
        // A name serves one upload: a second upload moves its lines from the server's then next name.
        if (_nameRequest is { IsDone: false })
        {
            yield return _nameRequest;
            yield return null; // the record-name routine handles the answer first
        }
        else if (_nextName is null) yield return AskNextRecordName();
        var lines = File.ReadAllLines(DataPath, new UTF8Encoding(false));
        var name = _nextName;
        _nextName = null;

        if (!File.Exists(MapPath) && lines.Length > 0)
        {
            NothingSent(lines.Length, $"{Path.GetFileName(MapPath)} is missing beside {Path.GetFileName(DataPath)}: copy it off the headset with the data file. Nothing is sent.");
            yield break;
        }
        UploadLedger ledger;
        try { ledger = UploadLedger.Read(LedgerPath); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            NothingSent(lines.Length, $"The upload ledger could not be read ({e.Message}); nothing is sent.");
            yield break;
        }
        var plan = UploadPlan.Make(lines, OfflineStore.ReadMap(MapPath), OfflineStore.ReadInDoubt(MapPath), ledger, name);
        if (plan.Contradiction is { } at)
        {
            NothingSent(lines.Length, $"Line {at} of {Path.GetFileName(DataPath)} is not the line the upload ledger knows: the ledger belongs to another data file. Nothing is sent.");
            yield break;
        }
        foreach (var (index, why) in plan.Skipped)
            Host.Log.Warning($"Line {index + 1} of {Path.GetFileName(DataPath)} {why}; it is skipped and kept in the file.");
        if (plan.NeedsRecordName)
        {
            NothingSent(lines.Length, $"The next record name could not be obtained ({_whyNoName}); nothing is sent and {Path.GetFileName(DataPath)} stays as it is.", _nameUnanswered);
            yield break;
        }
        if (!SaveLedger(ledger))
        {
            NothingSent(lines.Length, "The upload ledger could not be written; nothing is sent.");
            yield break;
        }
        WarnInDoubt(plan.InDoubt);
        yield return Send(lines.Length, plan, ledger);
    }

    private IEnumerator Send(int lineCount, UploadPlan plan, UploadLedger ledger)
    {
        Host.Log.Log("Success.");
        var queue = new LinkedList<UploadPlan.Batch>(plan.Batches);
        var total = plan.LinesToSend;
        var (imported, handled) = (0, 0);
        var failures = new List<(int Line, string Reason)>();
        string? stopped = null;
        var answered = false;
        var interval = 1.0 / Math.Max(0.01, RequestsPerSecond ?? ResearchSettings.Current.UPLOAD_REQUESTS_PER_SECOND);
        var last = double.NegativeInfinity;
        while (queue.First is { } node)
        {
            var batch = node.Value;
            queue.RemoveFirst();
            var wait = last + interval - Host.Time.UnscaledTime;
            if (wait > 0) yield return new WaitForSecondsRealtime((float)wait);
            last = Host.Time.UnscaledTime;

            var request = Import(plan.Merged(batch));
            if (request is null)
            {
                stopped = "No REDCap endpoint is configured; nothing more is sent.";
                queue.AddFirst(batch);
                break;
            }
            yield return request;
            Host.Log.Log("Response from REDCap:" + ResearchSettings.Current.Scrub(request.Text));
            answered |= request.Result != WebResult.ConnectionError;
            if (request.Result == WebResult.Success)
            {
                foreach (var i in batch.Lines) ledger.MarkIn(i + 1, plan.Hashes[i]);
                imported += batch.Lines.Count;
            }
            else if (IsRateLimit(request))
            {
                stopped = $"Stopped at the server's request limit (HTTP {request.ResponseCode}); the lines not sent are kept for the next upload.";
                queue.AddFirst(batch);
                break;
            }
            else if (request.ResponseCode == 400 && batch.Lines.Count > 1)
            {
                // One line the server refuses must not keep the others of its record out: send them one by one.
                foreach (var i in batch.Lines.Reverse()) queue.AddFirst(new UploadPlan.Batch(batch.Server, [i]));
                continue;
            }
            else
            {
                var reason = Reason(request);
                foreach (var i in batch.Lines)
                {
                    ledger.MarkFailed(i + 1, plan.Hashes[i], reason);
                    failures.Add((i + 1, reason));
                }
                Host.Log.Warning($"REDCap did not take record {batch.Server}: {reason}");
            }
            if (!SaveLedger(ledger))
            {
                stopped = "The upload ledger could not be written; the upload stops so that what went in stays known.";
                break;
            }
            handled += batch.Lines.Count;
            Progress?.Invoke(handled, total);
        }
        var notSent = queue.Sum(b => b.Lines.Count);
        Report(new UploadSummary(lineCount, imported, plan.AlreadyIn, failures.Count, plan.Skipped.Count, notSent)
        {
            InDoubt = plan.InDoubt.Count,
            Failures = failures.OrderBy(f => f.Line).ToArray(),
            Stopped = stopped,
            Unanswered = imported == 0 && !answered && lineCount > 0,
        });
    }

    private WebRequest? Import(RedcapSurvey record)
    {
        if (string.IsNullOrEmpty(API_PATH)) return null;
        var list = string.Empty;
        foreach (var (key, value) in new[]
        {
            ("token", IMPORT_TOKEN ?? string.Empty), ("content", "record"), ("format", "json"), ("forceAutoNumber", "False"),
            ("data", "[" + record.ToJson() + "]"), ("returnContent", "ids"),
        })
            list = FormParameters.Set(list, key, value);
        return Host.Web.Post(API_PATH, list, "application/x-www-form-urlencoded", null, Timeout);
    }

    /// <summary>REDCap's limit answer, or the answer of an address it has banned: going on would only prolong the ban.</summary>
    private static bool IsRateLimit(WebRequest request) =>
        request.ResponseCode == 429 || (request.ResponseCode is 403 && request.Text.Contains("banned", StringComparison.OrdinalIgnoreCase));

    /// <summary>The server's own error text when it gave one, else what went wrong on the way.</summary>
    private static string Reason(WebRequest request)
    {
        try
        {
            using var doc = JsonDocument.Parse(request.Text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String)
                return ResearchSettings.Current.Scrub(error.GetString());
        }
        catch (JsonException)
        {
        }
        return ResearchSettings.Current.Scrub(request.Error ?? "no answer");
    }

    private bool SaveLedger(UploadLedger ledger)
    {
        try
        {
            ledger.Write(LedgerPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error($"The upload ledger {Path.GetFileName(LedgerPath)} could not be written: {e.GetType().Name}.");
            return false;
        }
    }

    private void NothingSent(int lines, string why, bool unanswered = false)
    {
        Host.Log.Error(why);
        Report(new UploadSummary(lines, 0, 0, 0, 0, lines) { Stopped = why, Unanswered = unanswered });
    }

    private void WarnInDoubt(IEnumerable<int> localNumbers)
    {
        var list = string.Join(", ", localNumbers);
        if (list.Length > 0)
            Host.Log.Warning($"The lines with local numbers {list} were stored after a send whose answer never came; REDCap may also hold a copy of them under another record name.");
    }

    private void Report(UploadSummary summary)
    {
        LastSummary = summary;
        if (summary.Lines > 0 || summary.NotSent > 0) Host.Log.Log(summary.ToString());
        Finished?.Invoke(summary);
    }
}
