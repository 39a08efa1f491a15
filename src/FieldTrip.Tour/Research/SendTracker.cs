using System.Text.RegularExpressions;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.Research;

/// <summary>
/// Runs every send of the process: builds the request, handles its outcome on the main loop
/// whether or not the form that started it still exists, keeps the sends of a run in one record,
/// and makes quitting wait for the sends in flight.
/// </summary>
public static partial class SendTracker
{
    private static readonly List<SendJob> Active = new();
    private static readonly Queue<SendJob> WaitingForFirst = new();
    private static readonly List<(RedcapSurvey Record, bool UseGlobal, IRunIdentity Identity, string? JobId, bool Live, bool MaybeOnServer)> NotStored = new();
    private static SendJob? _firstInFlight;
    private static GameHost? _hookedHost;
    private static bool _recovered;
    private static int _generation;

    /// <summary>Sends started and not yet handled.</summary>
    public static int InFlight => Active.Count;

    /// <summary>
    /// Called over and over while quitting waits for sends in flight, instead of a pause: the
    /// window draws a frame saying the answers are being saved, so it never looks frozen.
    /// </summary>
    public static Action? WhileWaitingAtQuit { get; set; }

    /// <summary>Records that could not be written offline, kept for another try at the next submission.</summary>
    public static int WaitingForRetry => NotStored.Count;

    /// <summary>Forgets everything in memory, as a new process starts: a test, or a simulated crash.</summary>
    public static void Reset()
    {
        Active.Clear();
        WaitingForFirst.Clear();
        NotStored.Clear();
        _firstInFlight = null;
        _hookedHost = null;
        _recovered = false;
        _generation++;
    }

    /// <summary>Stores offline what an earlier process left in flight; runs by itself before this process's first send.</summary>
    public static int RecoverPending(GameHost host)
    {
        _recovered = true;
        return SendJournal.Recover(StoreFor(host));
    }

    internal static OfflineStore StoreFor(GameHost host) => new(host.Options.Paths.DataDir, host.Log);

    internal static SendJob Begin(Submit owner, RedcapSurvey record)
    {
        var host = owner.Host;
        var store = StoreFor(host);
        var job = new SendJob(owner, record) { Generation = _generation };
        // Journaled before anything else can go wrong, recovery included.
        job.Journaled = SendJournal.Pending(store, job.Id, job.UseGlobal, record);
        Prepare(host, store);
        Active.Add(job);

        if (job.UseGlobal && RecordID.ServerName is null && RecordID.LocalNumber is null && _firstInFlight is not null)
            WaitingForFirst.Enqueue(job); // the first answer names the record; sending now would make a second one
        else
            Go(host, store, job);
        return job;
    }

    private static void Prepare(GameHost host, OfflineStore store)
    {
        if (!ReferenceEquals(_hookedHost, host))
        {
            _hookedHost = host;
            host.Quitting += () =>
            {
                WaitForAll(host, PendingRequests.LeftOfQuitWait(host), WhileWaitingAtQuit);
                if (NotStored.Count > 0) Prepare(host, StoreFor(host)); // one more try before the process ends
                if (NotStored.Count > 0) UnstoredRecords.WriteAtExit(host, NotStored.Select(n => n.Record).ToArray());
            };
        }
        if (!_recovered) RecoverPending(host);
        // One try per new submission, oldest first; the first record that still cannot be written
        // ends it, so a full disk costs one failed write per submission, not one per record held.
        while (NotStored.Count > 0)
        {
            var (record, useGlobal, identity, jobId, live, maybeOnServer) = NotStored[0];
            if (!TryStore(store, record, useGlobal, identity, jobId, live ? LiveRun.Instance : null, maybeOnServer))
            {
                store.Log.Error($"{NotStored.Count} record(s) still cannot be stored offline; they are kept in memory.");
                return;
            }
            NotStored.RemoveAt(0);
        }
    }

    private static void Go(GameHost host, OfflineStore store, SendJob job)
    {
        var run = LiveRun.Instance;
        var record = job.Record;
        bool autoNumber;
        if (!job.UseGlobal) autoNumber = true;
        else if (run.ServerName is not null)
        {
            if (record.record_id == new RedcapSurvey().record_id || record.record_id == run.Global) record.record_id = run.ServerName;
            autoNumber = false;
        }
        else if (run.LocalNumber is not null)
        {
            // A local number is not a server name: importing under it could write into another
            // participant's record. The run's records stay offline and the upload moves them together.
            host.Log.Log("This run's record has a local number only, so the record goes to the offline file for the upload.");
            Complete(host, store, job, null, "Not sent", maybeOnServer: false);
            return;
        }
        else
        {
            autoNumber = true;
            _firstInFlight = job;
        }

        var owner = job.Owner;
        owner.AddParameter("token", job.ApiToken ?? string.Empty);
        owner.AddParameter("content", "record");
        owner.AddParameter("format", "json");
        owner.AddParameter("forceAutoNumber", autoNumber ? "True" : "False");
        owner.AddParameter("data", "[" + record.ToJson() + "]");
        owner.AddParameter("returnContent", "ids");
        if (string.IsNullOrEmpty(job.ApiPath))
        {
            Complete(host, store, job, null, "No REDCap endpoint is configured", maybeOnServer: false);
            return;
        }
        var request = host.Web.Post(job.ApiPath, owner.Parameters, "application/x-www-form-urlencoded", null, job.Timeout);
        job.Request = request;
        var generation = job.Generation;
        request.Completed += r =>
        {
            if (generation == _generation) Complete(host, store, job, r, r.Error, maybeOnServer: r.Result == WebResult.ConnectionError && r.BodySent);
        };
    }

    private static void Complete(GameHost host, OfflineStore store, SendJob job, WebRequest? request, string? error, bool maybeOnServer)
    {
        if (job.IsDone) return;
        Active.Remove(job);
        var reached = request is { Result: WebResult.Success };
        var body = request?.Text ?? string.Empty;
        var settings = ResearchSettings.Current;
        if (job.Request is not null) host.Log.Log("Response from REDCap:" + settings.Scrub(body));
        var run = LiveRun.Instance;

        if (reached && job.UseGlobal && run.ServerName is null)
        {
            var name = FirstDigits().Match(body).Value;
            if (name.Length > 0)
            {
                run.ServerName = name;
                if (!job.OfflineMode && run.Global.Length == 0) run.Global = name;
                if (job.Journaled) SendJournal.Identity(store, run);
            }
        }

        SendOutcome outcome;
        if (reached && !job.OfflineMode) outcome = SendOutcome.Imported;
        else
        {
            host.Log.Log(settings.Scrub(error) + ". Using offline mode...");
            var identity = job.UseGlobal ? run : (IRunIdentity)new DetachedRun();
            outcome = StoreOffline(store, job.Record, job.UseGlobal, identity, job.Journaled ? job.Id : null, job.UseGlobal ? run : null, maybeOnServer);
        }
        if (outcome == SendOutcome.Imported && job.Journaled) SendJournal.Done(store, job.Id);
        if (ReferenceEquals(_firstInFlight, job)) ReleaseWaiting(host, store);
        job.Finish(outcome);
    }

    private static SendOutcome StoreOffline(OfflineStore store, RedcapSurvey record, bool useGlobal, IRunIdentity identity, string? jobId, IRunIdentity? live, bool maybeOnServer = false)
    {
        // Behind records already waiting, a new one waits too: the offline file keeps their order.
        if (NotStored.Count == 0 && TryStore(store, record, useGlobal, identity, jobId, live, maybeOnServer)) return SendOutcome.StoredOffline;
        store.Log.Error("The record could not be stored offline; it is kept in memory and tried again at the next submission.");
        NotStored.Add((record, useGlobal, identity, jobId, live is not null, maybeOnServer));
        return SendOutcome.NotStored;
    }

    private static bool TryStore(OfflineStore store, RedcapSurvey record, bool useGlobal, IRunIdentity identity, string? jobId, IRunIdentity? live, bool maybeOnServer)
    {
        var before = (identity.LocalNumber, identity.ServerName);
        var stored = OfflineFallback.Store(store, record, useGlobal, identity, maybeOnServer);
        if (live is not null && before != (identity.LocalNumber, identity.ServerName)) SendJournal.Identity(store, live);
        if (stored && jobId is not null) SendJournal.Done(store, jobId);
        return stored;
    }

    private static void ReleaseWaiting(GameHost host, OfflineStore store)
    {
        _firstInFlight = null;
        while (WaitingForFirst.Count > 0 && _firstInFlight is null)
        {
            var next = WaitingForFirst.Dequeue();
            if (!next.IsDone) Go(host, store, next);
        }
    }

    /// <summary>
    /// Waits for the sends in flight, handling each outcome as it arrives, up to <paramref name="limit"/>;
    /// what is still open then is stored offline. The app calls it when it closes; quitting calls it itself.
    /// </summary>
    public static void WaitForAll(GameHost host, TimeSpan limit, Action? eachPause = null)
    {
        if (PendingRequests.Drain(host, limit, () => Active.Count == 0, eachPause)) return;
        var store = StoreFor(host);
        foreach (var job in Active.ToArray()) Complete(host, store, job, null, "The app closed before REDCap answered", maybeOnServer: true);
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex FirstDigits();
}
