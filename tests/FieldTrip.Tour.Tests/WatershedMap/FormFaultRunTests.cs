using System.Globalization;
using FieldTrip.Redcap.Forms;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research;
using FieldTrip.Tour.Tests.Research.Support;
using FieldTrip.Tour.WatershedMap;
using Xunit.Abstractions;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>
/// Many runs on one headset posting map survey responses to a form service that fails in the usual
/// ways, with the app killed at random points. Expected outcome of each:
/// <list type="table">
/// <item><term>drop (10 %), HTTP 500 (10 %)</term><description>the response goes into the offline file</description></item>
/// <item><term>hang past the time-out (5 %)</term><description>the post times out; the response goes offline (the service never stores it)</description></item>
/// <item><term>redirect to a sign-in page (5 %)</term><description>not followed, not a delivery: offline</description></item>
/// <item><term>kill while the post is in flight</term><description>the next process finds it in the journal and puts it offline; the service may have it too</description></item>
/// <item><term>kill in the middle of the offline append</term><description>a torn line the resend skips; the journal brings the response back whole</description></item>
/// </list>
/// Afterwards every response is on the service or in the offline file. The resend then sends each
/// offline response with the id of its first send, so the service, which keeps a response id once,
/// ends with every response exactly once; a second resend sends nothing.
/// </summary>
[Collection(ResearchCollection.Name)]
public sealed class FormFaultRunTests : IDisposable
{
    private enum Kill { None, MidPost, MidAppend }

    private sealed class SimulatedCrash : Exception;

    private const int Posts = 300;
    private const int PostsPerRun = 10;

    private readonly LoopbackForms _forms = new(timeoutSeconds: 0.2);
    private readonly ITestOutputHelper _output;
    private readonly Random _random = new(18);
    private readonly List<ResearchHost> _processes = new();

    public FormFaultRunTests(ITestOutputHelper output)
    {
        _output = output;
        _forms.Faults.HangMs = 1000;
        _forms.Faults.SetProbability(FormFaultKind.Drop, 0.10);
        _forms.Faults.SetProbability(FormFaultKind.ServerError, 0.10);
        _forms.Faults.SetProbability(FormFaultKind.Hang, 0.05);
        _forms.Faults.SetProbability(FormFaultKind.SignInRedirect, 0.05);
        // The faults meet the first sends; the resend finds the service mended.
        _forms.Faults.Rule = post => post.Resend ? FormFaultKind.None : null;
        ResearchSettings.Current = _forms.Settings;
    }

    private ResearchHost NextProcess()
    {
        var next = _processes.Count == 0 ? new ResearchHost() : _processes[^1].NextProcess();
        _processes.Add(next);
        ResearchSettings.Current = _forms.Settings;
        return next;
    }

    [Fact]
    public void Every_response_is_on_the_service_or_offline_and_the_resend_brings_the_service_to_the_full_set_once()
    {
        var run = NextProcess();
        var ids = new List<string>();
        var kills = new Dictionary<Kill, int>();
        var crashed = false;
        for (var i = 0; i < Posts; i++)
        {
            if (i > 0 && i % PostsPerRun == 0)
            {
                run.Host.Quit(); // the participant is done and the app closes
                run = NextProcess();
            }
            var kill = _random.NextDouble() switch { < 0.03 => Kill.MidPost, < 0.05 => Kill.MidAppend, _ => Kill.None };
            if (kill == Kill.MidAppend)
                OfflineStore.BeforeWrite = (file, bytes, stream) =>
                {
                    if (file != FormFiles.Offline) return;
                    stream.Write(bytes, 0, bytes.Length / 2);
                    stream.Flush();
                    crashed = true;
                    throw new SimulatedCrash();
                };
            var answers = Enumerable.Range(0, 9).Select(_ => _random.Next(10).ToString(CultureInfo.InvariantCulture));
            var post = FormPoster.Send(run.Host, (i / PostsPerRun) % 2 == 0 ? FormKind.Pre : FormKind.Post, [run.Host.SessionId, .. answers]);
            ids.Add(post.Response.ResponseId);
            if (kill == Kill.MidPost) crashed = true;
            else run.PumpUntil(() => post.IsDone || crashed);
            OfflineStore.BeforeWrite = null;
            if (!crashed) continue;
            // A kill on a post that had already ended kills nothing of it.
            kills[kill] = kills.GetValueOrDefault(kill) + 1;
            crashed = false;
            run = NextProcess();
        }
        run = NextProcess();
        FormPoster.RecoverPending(run.Host);

        var offlinePath = Path.Combine(FormFiles.FolderOf(run.Host), FormFiles.Offline);
        var offline = FormOfflineFile.Read(offlinePath, run.Host.Log).Select(x => x.Response.ResponseId).ToHashSet();
        var before = _forms.Stored.Select(s => s.ResponseId!).ToArray();
        Assert.All(ids, id => Assert.True(before.Contains(id) || offline.Contains(id), $"{id} is neither on the service nor offline"));
        Assert.Equal(before.Length, before.Distinct().Count());

        var resend = FormResend.Start(run.Host, _forms.Settings.Forms);
        run.PumpUntil(() => resend.IsDone, 60);
        var after = _forms.Stored.Select(s => s.ResponseId!).ToArray();
        Assert.Equal(ids.Order(StringComparer.Ordinal), after.Order(StringComparer.Ordinal));
        Assert.Equal(0, resend.Summary!.Failed);

        var again = FormResend.Start(run.Host, _forms.Settings.Forms);
        run.PumpUntil(() => again.IsDone);
        Assert.Equal(0, again.Summary!.Sent);
        Assert.Equal(_forms.Stored.Count, after.Length);
        var log = string.Join("\n", _processes.SelectMany(p => p.Messages));
        Assert.DoesNotContain($":{_forms.Port}", log);

        var resends = _forms.Posts.Count(p => p.Resend);
        var twice = _forms.Stored.Count(s => s.Arrivals > 1);
        _output.WriteLine($"{Posts} posts from {_processes.Count} processes; faults met {string.Join(", ", new[] { FormFaultKind.Drop, FormFaultKind.ServerError, FormFaultKind.Hang, FormFaultKind.SignInRedirect }.Select(k => $"{k} {_forms.Faults.InjectedCount(k)}"))}; kills {string.Join(", ", kills.Select(k => $"{k.Key} {k.Value}"))}");
        _output.WriteLine($"before the resend: {before.Length} on the service, {offline.Count} offline ({offline.Count(before.Contains)} of them on the service too), {resend.Summary.Skipped} torn line(s)");
        _output.WriteLine($"the resend: {resend.Summary}; {resends} resend posts; the service holds {after.Length} responses, {twice} of them sent more than once and kept once");
    }

    public void Dispose()
    {
        OfflineStore.BeforeWrite = null;
        foreach (var p in _processes.Skip(1)) p.Host.Dispose();
        if (_processes.Count > 0) _processes[0].Dispose();
        _forms.Dispose();
        ResearchSettings.Current = new ResearchSettings();
        ResearchHost.ResetProcess();
    }
}
