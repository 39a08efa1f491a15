using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Web;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Sends again the responses of a form offline file that are not yet delivered, one after another,
/// each with the responseId of its first send and <see cref="FormPoster.ResendHeader"/>, so a service
/// that already has it (its first answer was lost) keeps it once. A 2xx is noted in the delivered
/// ledger beside the file; everything else stays for the next resend. The offline file itself is only
/// ever appended to. Runs on the main loop: the app starts one at start, the upload one of its own.
/// </summary>
public sealed class FormResend : IPendingRequest
{
    private readonly GameHost _host;
    private readonly FormSettings _forms;
    private readonly Research.OfflineStore _store;
    private readonly Queue<FormResponse> _queue;
    private int _sent, _failed, _notSent;
    private readonly int _responses, _alreadyIn, _skipped;

    private FormResend(GameHost host, FormSettings forms, string folder)
    {
        _host = host;
        _forms = forms;
        _store = FormFiles.StoreFor(folder, host.Log);
        var path = Path.Combine(folder, FormFiles.Offline);
        var lines = File.Exists(path) ? File.ReadLines(path).Count(l => l.Length > 0) : 0;
        var read = FormOfflineFile.Read(path, host.Log);
        var whole = read.Select(x => x.Response).DistinctBy(r => r.ResponseId).ToArray();
        var delivered = FormOfflineFile.ReadDelivered(Path.Combine(folder, FormFiles.Delivered));
        _skipped = lines - read.Count;
        _responses = whole.Length;
        _alreadyIn = whole.Count(r => delivered.Contains(r.ResponseId));
        var waiting = whole.Where(r => !delivered.Contains(r.ResponseId)).ToArray();
        _notSent = waiting.Count(r => !forms.For(r.Kind).Usable);
        _queue = new Queue<FormResponse>(waiting.Where(r => forms.For(r.Kind).Usable));
    }

    public bool IsDone { get; private set; }

    /// <summary>Known once <see cref="IsDone"/>.</summary>
    public FormResendSummary? Summary { get; private set; }

    public event Action<FormResendSummary>? Finished;

    /// <summary>Starts a resend of the offline file in <paramref name="folder"/> (this machine's when null).</summary>
    public static FormResend Start(GameHost host, FormSettings forms, string? folder = null)
    {
        var resend = new FormResend(host, forms, folder ?? FormFiles.FolderOf(host));
        if (resend._queue.Count > 0)
            host.Log.Log($"Sending {resend._queue.Count} map survey response(s) kept offline by earlier runs.");
        resend.Next();
        return resend;
    }

    private void Next()
    {
        if (!_queue.TryDequeue(out var response))
        {
            IsDone = true;
            Summary = new FormResendSummary(_responses, _sent, _alreadyIn, _failed, _skipped, _notSent);
            if (_sent + _failed + _notSent > 0) _host.Log.Log(Summary.ToString());
            Finished?.Invoke(Summary);
            return;
        }
        var headers = new Dictionary<string, string> { [FormPoster.ResponseIdHeader] = response.ResponseId, [FormPoster.ResendHeader] = "1" };
        var request = _host.Web.Post(_forms.For(response.Kind).Url!, response.Body(), FormPoster.ContentType, headers, _forms.Timeout);
        request.Completed += r =>
        {
            if (r.Result == WebResult.Success && _store.AppendLine(FormFiles.Delivered, response.ResponseId)) _sent++;
            else
            {
                _failed++;
                if (r.Result != WebResult.Success)
                    _host.Log.Log($"A {response.Kind.Text()}-test map survey response kept offline could not be sent again: {FormPoster.Describe(r)}; it stays for the next resend.");
            }
            Next();
        };
    }
}
