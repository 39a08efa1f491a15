using System.Globalization;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Web;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Runs every post of the map survey in the process: journals the response, posts it, and handles
/// the outcome on the main loop whether or not the survey that started it still exists. Only a 2xx
/// counts as delivered; anything else (no answer, a time-out, an error status, a redirect) puts the
/// response into the form offline file, logged without the address. The participant is not told.
/// </summary>
public static class FormPoster
{
    public const string ContentType = "application/x-www-form-urlencoded; charset=utf-8";
    public const string ResponseIdHeader = "FieldTrip-Response-Id";
    public const string ResendHeader = "FieldTrip-Resend";

    private static readonly List<FormPost> Active = new();
    private static readonly List<FormResponse> NotStored = new();
    private static readonly List<(string Session, FormResponse Response)> Unlinked = new();
    private static GameHost? _hookedHost;
    private static bool _recovered;
    private static int _generation;

    /// <summary>Posts started and not yet handled.</summary>
    public static int InFlight => Active.Count;

    /// <summary>Responses that could not be written offline, kept for another try.</summary>
    public static int WaitingForRetry => NotStored.Count;

    /// <summary>Forgets everything in memory, as a new process starts: a test, or a simulated crash.</summary>
    public static void Reset()
    {
        Active.Clear();
        NotStored.Clear();
        Unlinked.Clear();
        _hookedHost = null;
        _recovered = false;
        _generation++;
    }

    /// <summary>Puts into the offline file what an earlier process left in flight; runs by itself before this process's first post.</summary>
    public static int RecoverPending(GameHost host)
    {
        _recovered = true;
        return FormJournal.Recover(FormFiles.StoreFor(host));
    }

    /// <summary>Posts the ten values (the session id, then the nine answers) to the form of <paramref name="kind"/>.</summary>
    public static FormPost Send(GameHost host, FormKind kind, IReadOnlyList<string> values)
    {
        var forms = ResearchSettings.Current.Forms;
        var target = forms.For(kind);
        var store = FormFiles.StoreFor(host);
        var response = FormResponse.Create(kind, target.Keys, values, host.Now().ToUniversalTime());
        var post = new FormPost(response) { Generation = _generation };
        // Journaled before anything else can go wrong, recovery included.
        post.Journaled = FormJournal.Pending(store, response);
        Prepare(host, store);
        var session = values.Count > 0 ? values[0] : string.Empty;
        FormLinks.Append(store, session, RecordID.GLOBAL_RECORD_ID, response);
        // The pre-test's map can be sent before REDCap has named the run's record: its link gets a
        // second line once the name is known.
        if (RecordID.GLOBAL_RECORD_ID.Length == 0) Unlinked.Add((session, response));
        if (!target.Usable)
        {
            var why = target.Problem is not null ? "its settings are not usable (see the start of the log)" : $"{FormSettings.Section}:{kind.SettingName()}:{FormSettings.UrlName} is not set";
            Keep(host, store, post, $"The {kind.Text()}-test map answers are not posted: {why}");
            return post;
        }
        Active.Add(post);
        var request = host.Web.Post(target.Url!, response.Body(), ContentType, new Dictionary<string, string> { [ResponseIdHeader] = response.ResponseId }, forms.Timeout);
        var generation = _generation;
        request.Completed += r =>
        {
            if (generation != _generation || post.IsDone) return;
            Active.Remove(post);
            LinkWaiting(store);
            if (r.Result == WebResult.Success)
            {
                host.Log.Log($"The {kind.Text()}-test map answers were posted (HTTP {r.ResponseCode.ToString(CultureInfo.InvariantCulture)}).");
                if (post.Journaled) FormJournal.Done(store, response);
                post.Finish(FormOutcome.Delivered);
            }
            else Keep(host, store, post, $"The {kind.Text()}-test map answers could not be posted: {Describe(r)}");
        };
        return post;
    }

    /// <summary>What went wrong with a post, in words that never hold the address (socket errors name host and port).</summary>
    public static string Describe(WebRequest r) => r switch
    {
        { TimedOut: true } => "the form service did not answer in time",
        { ResponseCode: >= 300 and < 400 } => $"the form service answered with a redirect (HTTP {r.ResponseCode.ToString(CultureInfo.InvariantCulture)}), which is not a delivery",
        { ResponseCode: > 0 } => $"the form service answered HTTP {r.ResponseCode.ToString(CultureInfo.InvariantCulture)}",
        _ => "no answer from the form service (the connection failed or was cut)",
    };

    private static void Keep(GameHost host, OfflineStore store, FormPost post, string reason)
    {
        host.Log.Log(reason + "; they are kept in the form offline file and sent again later.");
        post.Finish(StoreOffline(store, post));
    }

    private static FormOutcome StoreOffline(OfflineStore store, FormPost post)
    {
        // Behind responses already waiting, a new one waits too: the offline file keeps their order.
        if (NotStored.Count == 0 && FormOfflineFile.Append(store, post.Response))
        {
            if (post.Journaled) FormJournal.Done(store, post.Response);
            return FormOutcome.StoredOffline;
        }
        store.Log.Error("The map survey response could not be stored offline; it is kept in memory and tried again at the next post and at quit.");
        NotStored.Add(post.Response);
        return FormOutcome.NotStored;
    }

    private static void Prepare(GameHost host, OfflineStore store)
    {
        if (!ReferenceEquals(_hookedHost, host))
        {
            _hookedHost = host;
            host.Quitting += () =>
            {
                WaitForAll(host, PendingRequests.LeftOfQuitWait(host), SendTracker.WhileWaitingAtQuit);
                Retry(FormFiles.StoreFor(host));
                LinkWaiting(FormFiles.StoreFor(host));
            };
        }
        if (!_recovered) RecoverPending(host);
        Retry(store);
        LinkWaiting(store);
    }

    private static void LinkWaiting(OfflineStore store)
    {
        if (Unlinked.Count == 0 || RecordID.GLOBAL_RECORD_ID.Length == 0) return;
        foreach (var (session, response) in Unlinked) FormLinks.Append(store, session, RecordID.GLOBAL_RECORD_ID, response);
        Unlinked.Clear();
    }

    // Oldest first; the first that still cannot be written ends the try.
    private static void Retry(OfflineStore store)
    {
        while (NotStored.Count > 0)
        {
            if (!FormOfflineFile.Append(store, NotStored[0])) return;
            FormJournal.Done(store, NotStored[0]);
            NotStored.RemoveAt(0);
        }
    }

    /// <summary>
    /// Waits for the posts in flight up to <paramref name="limit"/>, handling each outcome as it arrives;
    /// what is still open then goes into the offline file. Quitting calls it itself.
    /// </summary>
    public static void WaitForAll(GameHost host, TimeSpan limit, Action? eachPause = null)
    {
        if (PendingRequests.Drain(host, limit, () => Active.Count == 0, eachPause)) return;
        var store = FormFiles.StoreFor(host);
        foreach (var post in Active.ToArray())
        {
            Active.Remove(post);
            Keep(host, store, post, $"The app closed before the form service answered the {post.Response.Kind.Text()}-test map answers");
        }
    }
}
