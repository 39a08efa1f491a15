/*
 * Plays the map survey in the shipped scenes and follows the answers from the mouse click to the
 * form service, the offline file and the resend at a later start. Each test starts one or more
 * MapSurveyRun processes on one shared data directory, so a later run finds the files an earlier
 * one left. Posts finish on their own time, so tests pump frames until FormPoster.InFlight is zero
 * or a resend is done before they look at the results. Settings and the send state are static,
 * which is why Dispose resets them.
 */
using System.Text;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;
using FieldTrip.Redcap;
using FieldTrip.Redcap.Forms;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research;
using FieldTrip.Tour.Tests.Research.Support;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>
/// A participant answers the watershed map in the shipped pre-test and post-test, with the mouse
/// through the real event system, and the answers go over real HTTP to the dev server's form route.
/// </summary>
[Collection(ResearchCollection.Name)]
public sealed class MapSurveyTests : IDisposable
{
    /// <summary>
    /// The answer to question k is at index k - 1. None is 0, the blank option, so answering all
    /// nine opens the submit.
    /// </summary>
    private static readonly int[] Answers = [3, 6, 2, 9, 1, 4, 5, 1, 5];

    private readonly string _root = Directory.CreateTempSubdirectory("fieldtrip-map-").FullName;
    /// <summary>
    /// The client gives up after 0.3 seconds, well before the server's 2-second hang ends, so a
    /// hung post fails quickly by time-out.
    /// </summary>
    private readonly LoopbackForms _forms = new(timeoutSeconds: 0.3);
    private readonly List<MapSurveyRun> _runs = new();

    /// <summary>
    /// Starts a process on the shared data directory and keeps it for Dispose. Creating a run
    /// resets the process-wide state, so an earlier run in the same test is cut off as if its app
    /// had died.
    /// </summary>
    private MapSurveyRun Run(string scene, ResearchSettings? settings = null, Action<GameHost>? beforeFirstFrame = null)
    {
        var run = new MapSurveyRun(_root, scene, settings ?? _forms.Settings, beforeFirstFrame);
        _runs.Add(run);
        return run;
    }

    /// <summary>
    /// The expected form body: key 0 carries the session id and key i carries answer i - 1, as in
    /// "key0=session&amp;key1=3&amp;key2=6". Nothing is escaped, so it suits only a session id and
    /// numbers that need no escaping.
    /// </summary>
    private static string Body(IReadOnlyList<string> keys, string session, IReadOnlyList<int> answers) =>
        string.Join("&", keys.Select((k, i) => $"{k}={(i == 0 ? session : answers[i - 1].ToString(System.Globalization.CultureInfo.InvariantCulture))}"));

    [Theory]
    [InlineData("PRETEST", FormKind.Pre, "entry.1454874761=")]
    [InlineData("POSTtest", FormKind.Post, "entry.1737931531=")]
    public void The_post_holds_the_session_id_and_the_nine_answers_in_order_and_nothing_else(string scene, FormKind kind, string first)
    {
        var run = Run(scene).ToTheMap();
        run.AnswerAll(Answers);
        run.Scene.Click("Map/Submit");
        // The click only starts the post; the capture, the stored response and the link are
        // checked once nothing is in flight.
        run.PumpUntil(() => FormPoster.InFlight == 0);

        var post = Assert.Single(_forms.Posts);
        var session = run.Host.Prefs.GetString(GameHost.PlayerSessionKey);
        Assert.Equal(run.Host.SessionId, session);
        Assert.Equal(Body(kind.DefaultKeys(), session, Answers), Encoding.UTF8.GetString(post.Body));
        Assert.StartsWith(first + session + "&", Encoding.UTF8.GetString(post.Body));
        // A first post must not be marked as a resend; that mark is kept for the later attempts
        // from the journal or the offline file.
        Assert.Equal((kind.DevFormId(), "application/x-www-form-urlencoded; charset=utf-8", false), (post.FormId, post.ContentType, post.Resend));
        Assert.Matches("^[0-9a-f]{32}$", post.ResponseId);

        var stored = Assert.Single(_forms.Stored);
        Assert.Equal(post.ResponseId, stored.ResponseId);
        Assert.Empty(run.Lines(FormFiles.Offline));
        var link = Assert.Single(FormLinks.Read(Path.Combine(run.Folder, FormFiles.Links)));
        Assert.Equal((session, kind, post.ResponseId), (link.SessionId, link.Kind, link.ResponseId));
        // The server's port stands in every form address, so its absence shows that no address was
        // logged.
        Assert.DoesNotContain($":{_forms.Port}", run.Log);
    }

    [Fact]
    public void All_blank_answers_post_zero_for_every_question()
    {
        var run = Run("POSTtest").ToTheMap();
        run.Survey.sendWatershedMAP(); // bound to the button, which the gate keeps closed; the operation alone still posts
        run.PumpUntil(() => FormPoster.InFlight == 0);
        var body = Encoding.UTF8.GetString(Assert.Single(_forms.Posts).Body);
        // A new array of nine ints holds only zeros, so the expected body ends each of the nine
        // question pairs with "=0".
        Assert.Equal(Body(FormKind.Post.DefaultKeys(), run.Host.SessionId, new int[9]), body);
        Assert.Equal(Enumerable.Repeat("0", 9), Assert.Single(_forms.Stored).Pairs.Skip(1).Select(p => p.Value));
    }

    [Theory]
    [InlineData("English", "Not yet finished", "Submit now!", "Headwaters")]
    [InlineData("Spanish", "Aún sin terminar", "¡Enviar ahora!", "Cabecera")]
    public void The_submit_opens_in_the_frame_after_the_last_answer_and_a_blank_again_leaves_it_open(string language, string closed, string open, string third)
    {
        // The language is set before the first frame, so the labels and options are already
        // localized when the map appears: 1 selects English and 0 Spanish.
        var run = Run("PRETEST", beforeFirstFrame: h => h.Prefs.SetInt(TextLocalizerUI.PreferenceKey, language == "English" ? 1 : 0)).ToTheMap();
        Assert.Equal((false, closed), (run.Submit.Interactable, run.SubmitLabel));
        Assert.Equal(third, run.Question(1).Options[3].Text);
        for (var k = 1; k <= 8; k++) run.Answer(k, Answers[k - 1]);
        Assert.Equal((false, closed), (run.Submit.Interactable, run.SubmitLabel));

        // Assigning the value steps no frame, unlike a wait or a pump, so the check right after it
        // still sees the submit closed.
        run.Question(9).Value = 5; // the last answer; the gate looks in the next frame
        Assert.False(run.Submit.Interactable);
        run.Host.Step();
        Assert.Equal((true, open), (run.Submit.Interactable, run.SubmitLabel));

        // Option 0 makes question 4 blank again. The gate opens once and does not close, so such a
        // blank can be posted as 0.
        run.Answer(4, 0);
        run.Host.Step();
        Assert.Equal((true, open), (run.Submit.Interactable, run.SubmitLabel));
    }

    [Fact]
    public void A_marker_stays_while_its_question_is_blank_and_turns_orange_when_the_question_is_pointed_at()
    {
        var run = Run("PRETEST").ToTheMap();
        var marker = run.Scene.Get<Image>("Map/Map/Marker4");
        Assert.True(marker.Enabled);
        run.Scene.PointAt("Map/Questions/Dropdown4");
        Assert.Equal(ImageRemove.Orange, marker.Color);
        // The neighbouring marker is checked too, to show that pointing colours only the marker of
        // the question pointed at.
        Assert.Equal(Engine.Rendering.Color.White, run.Scene.Get<Image>("Map/Map/Marker5").Color);
        run.Answer(4, 2);
        Assert.False(marker.Enabled);
        run.Answer(4, 0);
        Assert.True(marker.Enabled);
    }

    [Fact]
    public void The_preview_goes_three_seconds_after_the_marker_is_summoned()
    {
        var run = Run("PRETEST").ToTheMap();
        var remove = run.Scene.Get<ImageRemove>("Map/Map/Marker2");
        // Another marker's image serves as the preview, so its visibility can be followed apart
        // from marker 2 itself.
        remove.preview = run.Scene.Get<Image>("Map/Map/Marker3");
        remove.Summon();
        // The two steps bracket the three seconds: at 2.9 the preview is still shown, and at 3.1
        // it is gone.
        run.Host.RunFor(2.9);
        Assert.True(remove.preview.Enabled);
        run.Host.RunFor(0.2);
        Assert.False(remove.preview.Enabled);
    }

    /// <summary>
    /// The number is how many offline lines each fault leaves. DropAfterStore also leaves one: the
    /// service has the response, but the client got no answer and cannot know that, so it must keep
    /// it for a resend.
    /// </summary>
    [Theory]
    [InlineData(FormFaultKind.None, 0)]
    [InlineData(FormFaultKind.ServerError, 1)]
    [InlineData(FormFaultKind.SignInRedirect, 1)]
    [InlineData(FormFaultKind.Drop, 1)]
    [InlineData(FormFaultKind.Hang, 1)]
    [InlineData(FormFaultKind.DropAfterStore, 1)]
    public void Only_a_2xx_counts_and_anything_else_keeps_the_response_offline_whole_and_the_address_out_of_the_log(FormFaultKind fault, int offline)
    {
        var run = Run("POSTtest").ToTheMap();
        run.AnswerAll(Answers);
        // FailNext queues a fault for the coming post, so it has to be called before the click.
        if (fault != FormFaultKind.None) _forms.Faults.FailNext(fault);
        run.Scene.Click("Map/Submit");
        Assert.True(run.Scene.Object("Thanks").ActiveInHierarchy); // the participant goes on, told nothing
        run.PumpUntil(() => FormPoster.InFlight == 0);

        var lines = run.Lines(FormFiles.Offline);
        Assert.Equal(offline, lines.Length);
        if (offline > 0)
        {
            // The kept line must rebuild the very body that was posted, with the same response id;
            // that id is what lets the service recognise a resend.
            var kept = FormResponse.FromJsonLine(lines[0])!;
            Assert.Equal(Encoding.UTF8.GetString(_forms.Posts[0].Body), kept.Body());
            Assert.Equal((FormKind.Post, _forms.Posts[0].ResponseId), (kept.Kind, kept.ResponseId));
        }
        Assert.DoesNotContain($":{_forms.Port}", run.Log);
        Assert.DoesNotContain("127.0.0.1", run.Log);
        // Handled either way: the journal marks it done, so no later start takes it for cut short.
        Assert.Contains(run.Lines(FormFiles.Journal), l => l.Contains($"\"d\":\"{_forms.Posts[0].ResponseId}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_while_the_post_is_in_flight_sends_nothing_and_a_later_press_sends_a_new_response()
    {
        var run = Run("POSTtest").ToTheMap();
        // The delay of 150 ms is long enough for the second press to find the post in flight, and
        // short of the 300 ms time-out, so the first post still succeeds.
        _forms.Faults.DelayMs = 150;
        _forms.Faults.FailNext(FormFaultKind.Delay);
        run.Survey.sendWatershedMAP();
        run.Survey.sendWatershedMAP();
        run.PumpUntil(() => FormPoster.InFlight == 0);
        Assert.Single(_forms.Posts);
        run.Survey.sendWatershedMAP();
        run.PumpUntil(() => FormPoster.InFlight == 0);
        // The later press makes a response with an id of its own, so the service stores it as a
        // second one and not as a repeat.
        Assert.Equal(2, _forms.Stored.Select(s => s.ResponseId).Distinct().Count());
        Assert.Contains("still being posted", run.Log);
    }

    [Fact]
    public void A_post_cut_short_by_a_crash_is_kept_and_the_next_starts_resend_it_until_it_is_in_once()
    {
        // The service holds this post without answering, so the first run is replaced while the
        // post is unfinished and only the journal knows of it.
        _forms.Faults.FailNext(FormFaultKind.Hang);
        var first = Run("PRETEST").ToTheMap();
        first.AnswerAll(Answers);
        // Fetched before the click, because the click changes the scene to TUTORIAL and the map's
        // component could not be looked up there afterwards.
        var survey = first.Survey;
        first.Scene.Click("Map/Submit"); // on to the tutorial, and the app dies before the form service answers
        Assert.Equal("TUTORIAL", first.Host.Scenes.ActiveScene!.Name);
        var id = survey.LastPost!.Response.ResponseId;

        // The next start finds the post in the journal; its resend meets a service that stores it
        // and loses the answer, so the one after sends it again, and the service keeps it once.
        _forms.Faults.FailNext(FormFaultKind.DropAfterStore);
        var second = Run("GameMenu");
        var resend = ResearchStartup.StartForms(second.Host, _forms.Settings);
        second.PumpUntil(() => resend.IsDone);
        // One response was found and its resend failed, since the answer was lost. It now also has
        // a line in the offline file, from which the next start takes it.
        Assert.Equal(new FormResendSummary(1, 0, 0, 1, 0, 0), resend.Summary);
        var line = Assert.Single(second.Lines(FormFiles.Offline));
        Assert.Equal(id, FormResponse.FromJsonLine(line)!.ResponseId);

        var third = Run("GameMenu");
        resend = ResearchStartup.StartForms(third.Host, _forms.Settings);
        third.PumpUntil(() => resend.IsDone);
        // The same response is sent again, and this time the answer arrives, so it counts as sent.
        Assert.Equal(new FormResendSummary(1, 1, 0, 0, 0, 0), resend.Summary);

        var fourth = Run("GameMenu");
        resend = ResearchStartup.StartForms(fourth.Host, _forms.Settings);
        fourth.PumpUntil(() => resend.IsDone);
        // The response is still in the offline file but is known to be delivered, so it counts as
        // already in and not as sent.
        Assert.Equal(new FormResendSummary(1, 0, 1, 0, 0, 0), resend.Summary);

        var stored = Assert.Single(_forms.Stored);
        Assert.Equal((id, true), (stored.ResponseId, stored.Resent));
        // Apart from the first post, each attempt carries the resend mark and the same id, which
        // is why the service holds one response after several posts.
        Assert.All(_forms.Posts.Skip(1), p => Assert.True(p.Resend && p.ResponseId == id));
        Assert.Single(fourth.Lines(FormFiles.Offline)); // the offline file is only ever appended to
    }

    [Fact]
    public void A_quit_with_a_record_and_a_map_post_both_hung_waits_once_for_both_and_keeps_each_offline()
    {
        using var redcap = new LoopbackRedcap("0123456789ABCDEF0123456789ABCDEF");
        redcap.Faults = _ => RedcapFaultKind.Hang;
        redcap.HangTime = TimeSpan.FromSeconds(3); // past the whole wait of two waits one after the other
        // Both clients time out only after 30 seconds and both services hang for 3, so within this
        // test it is the quit wait of 1 second that ends the two sends.
        using var forms = new LoopbackForms(timeoutSeconds: 30);
        forms.Faults.HangMs = 3000;
        forms.Faults.FailNext(FormFaultKind.Hang);
        var settings = new ResearchSettings
        {
            API_PATH = redcap.EndpointUrl,
            API_TOKEN = redcap.Token,
            REDCAP_TIMEOUT_SECONDS = 30,
            QUIT_WAIT_SECONDS = 1,
            Forms = forms.Settings.Forms,
        };
        var run = Run("PRETEST", settings).ToTheMap(); // the survey form's record is on its way
        run.AnswerAll(Answers);
        run.Scene.Click("Map/Submit");
        // Both sends must be under way before the quit; if either had already ended, the time
        // measured below would say nothing about a shared wait.
        Assert.Equal((1, 1), (SendTracker.InFlight, FormPoster.InFlight));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        run.Host.Quit();
        clock.Stop();

        // Quit returns with nothing left in flight, having moved the record and the map response
        // each to its own offline file.
        Assert.Equal((0, 0), (SendTracker.InFlight, FormPoster.InFlight));
        Assert.Single(run.Lines(FormFiles.Offline));
        Assert.Single(File.ReadAllLines(Path.Combine(HostPaths.Under(_root).DataDir, OfflineStore.data_path)));
        // Both were in flight together, so one wait covers both: two in turn would take two seconds.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 1.7);
    }

    [Fact]
    public void A_malformed_offline_line_is_skipped_with_its_number_and_left_in_the_file()
    {
        var good = FormResponse.Create(FormKind.Pre, FormKind.Pre.DefaultKeys(), ["s1", "1", "2", "3", "4", "5", "6", "7", "8", "9"], new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc));
        var other = FormResponse.Create(FormKind.Post, FormKind.Post.DefaultKeys(), ["s2", "9", "8", "7", "6", "5", "4", "3", "2", "1"], new DateTime(2026, 5, 4, 13, 0, 0, DateTimeKind.Utc));
        var folder = Path.Combine(HostPaths.Under(_root).DataDir, OfflineStore.Folder);
        Directory.CreateDirectory(folder);
        string[] lines = [good.ToJsonLine(), good.ToJsonLine()[..40], "{\"kind\":\"mid\"}", other.ToJsonLine()];
        File.WriteAllLines(Path.Combine(folder, FormFiles.Offline), lines);

        var run = Run("GameMenu");
        var resend = ResearchStartup.StartForms(run.Host, _forms.Settings);
        run.PumpUntil(() => resend.IsDone);
        // Two responses found, both sent, and two lines skipped; skipped lines are not part of the
        // first number.
        Assert.Equal(new FormResendSummary(2, 2, 0, 0, 2, 0), resend.Summary);
        Assert.Contains("form_offline.txt line 2 is not a map survey response; it is skipped and left in the file.", run.Log);
        Assert.Contains("form_offline.txt line 3 is not", run.Log);
        // Sending does not rewrite the file: delivered and malformed lines alike stay where they
        // were.
        Assert.Equal(lines, File.ReadAllLines(Path.Combine(folder, FormFiles.Offline)));
        Assert.Equal([good.ResponseId, other.ResponseId], _forms.Stored.Select(s => s.ResponseId));
    }

    public void Dispose()
    {
        // The runs go first, while the server they post to and the folder they write in still
        // exist; the folder goes last, and a file still held open does not fail the test.
        foreach (var run in _runs) run.Dispose();
        _forms.Dispose();
        ResearchSettings.Current = new ResearchSettings();
        Research.Support.ResearchHost.ResetProcess();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
