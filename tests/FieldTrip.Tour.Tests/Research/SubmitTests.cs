/*
 * Runs real Submit forms against a REDCap-compatible server on loopback and checks what each send
 * leaves behind: the request bodies, the server's records, the offline data file, the number
 * counter, the map file and the log. A test usually sets a fault rule, builds a form from field
 * and answer pairs, submits it, and steps frames until SendTracker.InFlight is zero. Before that
 * point the outcome may not yet be written. The record name and the send tracking are class-wide,
 * so the tests share one collection, and the fixture resets that state when it is disposed.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class SubmitTests : IDisposable
{
    /// <summary>
    /// Half a second is shorter than the server's default hang of two seconds, so a Hang fault ends
    /// as a client time-out and not as a closed connection.
    /// </summary>
    private readonly SubmitFixture _f = new(TimeSpan.FromSeconds(0.5));

    /// <summary>
    /// Reads through to the fixture because NextProcess replaces its Run; a stored copy would go on
    /// pointing at the earlier process.
    /// </summary>
    private ResearchHost Run => _f.Run;

    [Fact]
    public void A_first_submission_is_auto_numbered_and_the_answer_names_the_run()
    {
        _f.Server.NextRecordName = 57;
        var form = _f.Form(("ashlock_attempt", "2"));
        _f.SubmitAndWait(form);

        // The expected body is built with the same ToJson and encoder as the product code uses, so
        // the literal prefix checked below pins the lower-case escapes and the default record_id
        // of 3 independently.
        var fresh = new RedcapSurvey { ashlock_attempt = "2" }.ToJson();
        Assert.Equal(
            $"token={_f.Server.Token}&content=record&format=json&forceAutoNumber=True&data={FormParameters.EncodeValue("[" + fresh + "]")}&returnContent=ids",
            _f.Server.Bodies[0]);
        Assert.StartsWith("token=" + _f.Server.Token + "&content=record&format=json&forceAutoNumber=True&data=%5b%7b%22record_id%22%3a%223%22%2c%22upperdam_attempt%22%3a%22%22%2c", _f.Server.Bodies[0]);
        Assert.Equal("57", RecordID.GLOBAL_RECORD_ID);
        Assert.Contains("Response from REDCap:[\"57\"]", Run.Messages);

        // Now that the run has a name, the next form must send 57 itself with auto-numbering off;
        // otherwise its answer would land in a second record.
        _f.SubmitAndWait(_f.Form(("limekiln_attempt", "3")));
        Assert.Contains("forceAutoNumber=False&data=%5b%7b%22record_id%22%3a%2257%22", _f.Server.Bodies[1]);
        Assert.Equal(new Dictionary<string, string> { ["record_id"] = "57", ["ashlock_attempt"] = "2", ["limekiln_attempt"] = "3" }, _f.Server.ExportRecords()["57"]);
        Assert.Empty(Run.DataLines());
    }

    [Fact]
    public void Submissions_started_before_the_first_answer_wait_for_it_and_join_its_record()
    {
        var a = _f.Form(("ashlock_attempt", "1"));
        var b = _f.Form(("stoneford_attempt", "4"));
        // Both sends start before the test steps a frame, so neither can have seen an answer. If
        // the second did not wait for the first one's record name, it would be auto-numbered too
        // and the export would hold two records.
        a.sendResponses();
        b.sendResponses();
        Run.PumpUntil(() => SendTracker.InFlight == 0);
        Assert.Single(_f.Server.ExportRecords());
        Assert.Equal("4", _f.Server.ExportRecords()["1"]["stoneford_attempt"]);
    }

    [Fact]
    public void A_question_whose_control_is_missing_sends_empty_text_and_the_rest_of_the_form_goes_out()
    {
        var form = _f.Form(("stoneford_attempt", "2"));
        // This question has no dropdown below it. Putting it first shows that a failed read does
        // not stop the questions after it.
        var bare = Run.Add<Question>("Bare", form.GameObject);
        (bare.REDCAP_VAR_NAME, bare.format) = ("location3_pre", QuestionFormat.Dropdown);
        form.questions.Insert(0, bare);
        _f.SubmitAndWait(form);
        Assert.Equal("2", _f.Server.ExportRecords()["1"]["stoneford_attempt"]);
        Assert.Contains(Run.Messages, m => m.StartsWith("Question location3_pre: no dropdown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_form_that_sends_once_ignores_a_second_press()
    {
        // The second press comes while the first send is still in flight, so the guard must act on
        // the press and not on the answer.
        var form = _f.Form(("ridgecut_attempt", "2"));
        form.sendOnce = true;
        form.sendResponses();
        form.sendResponses();
        Run.PumpUntil(() => SendTracker.InFlight == 0);
        Assert.Equal(1, _f.Imports);
        Assert.Contains(Run.Messages, m => m.Contains("sent already", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns are UseGlobalRecordID, the fault, the record_id expected on each stored line,
    /// the counter as "base,count", and the final run-wide name. In the last row the base stays 0
    /// and the counts before each send are 0, 1 and 2, giving 1, 2 and 3 and leaving "0,3".
    /// </summary>
    public static TheoryData<bool, RedcapFaultKind, string[], string, string> Fallbacks => new()
    {
        // run-wide record: the first fallback of each run takes base + 1
        { true, RedcapFaultKind.Drop, new[] { "1", "1" }, "1,0", "1" },
        { true, RedcapFaultKind.ServerError, new[] { "1", "1" }, "1,0", "1" },
        { true, RedcapFaultKind.Hang, new[] { "1", "1" }, "1,0", "1" },
        // without it every fallback takes base + count + 1
        { false, RedcapFaultKind.Drop, new[] { "1", "2", "3" }, "0,3", "" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_failed_send_is_stored_offline_under_a_local_number(bool useGlobal, RedcapFaultKind fault, string[] ids, string counter, string global)
    {
        _f.Server.Faults = _ => fault;
        for (var i = 0; i < ids.Length; i++)
        {
            // Each pass uses a new form, so a repeated number comes from the state of the run and
            // not from the form.
            var form = _f.Form(("millbrook_attempt", $"{i}"));
            form.UseGlobalRecordID = useGlobal;
            _f.SubmitAndWait(form);
        }
        Assert.Equal(ids, Run.DataLines().Select(l => RedcapSurvey.FromJson(l)!.record_id));
        Assert.Equal(counter, Run.Counter());
        Assert.Equal(global, RecordID.GLOBAL_RECORD_ID);
        Assert.Contains(Run.Messages, m => m.EndsWith(". Using offline mode...", StringComparison.Ordinal));
    }

    /// <summary>
    /// A dropped or timed-out request may have been imported, so local number 1 is mapped to "?",
    /// an unknown server name. A server error is an answer and a refused connection carried no
    /// request, so neither leaves a mark.
    /// </summary>
    [Theory]
    [InlineData(RedcapFaultKind.Drop, true, true)]
    [InlineData(RedcapFaultKind.Hang, true, true)]
    [InlineData(RedcapFaultKind.ServerError, true, false)]
    [InlineData(RedcapFaultKind.Drop, false, true)]
    [InlineData(null, true, false)] // a refused connection: the request never left
    public void A_send_that_may_have_arrived_without_an_answer_is_marked_in_the_map(RedcapFaultKind? fault, bool useGlobal, bool marked)
    {
        // The null case points the settings at a port nobody listens on. Forms built earlier are
        // unaffected by design of the test, since the form is created after this step.
        if (fault is { } kind) _f.Server.Faults = _ => kind;
        else ResearchSettings.Current = new ResearchSettings { API_PATH = LoopbackRedcap.RefusingEndpoint(), API_TOKEN = _f.Server.Token };
        var form = _f.Form(("ashlock_attempt", "1"));
        form.UseGlobalRecordID = useGlobal;
        _f.SubmitAndWait(form);
        // The map is created only when there is something to pair, so a missing file counts as no
        // lines.
        var map = Run.File(OfflineStore.map_path);
        Assert.Equal(marked ? new[] { "1,?" } : Array.Empty<string>(), File.Exists(map) ? File.ReadAllLines(map) : Array.Empty<string>());
    }

    [Fact]
    public void Each_run_on_a_device_takes_the_next_local_number()
    {
        // With every request dropped, the first run takes 1 and the second takes 2. The three
        // forms without the run-wide record then take 2+0+1, 2+1+1 and 2+2+1, that is 3, 4 and 5,
        // and the counter ends at "2,3".
        _f.Server.Faults = _ => RedcapFaultKind.Drop;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        Assert.Equal("1,0", Run.Counter());
        _f.NextProcess();
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "2")));
        Assert.Equal("2,0", Run.Counter());
        Assert.Equal("2", RecordID.GLOBAL_RECORD_ID);
        for (var i = 0; i < 3; i++)
        {
            var form = _f.Form(("ashlock_attempt", "x"));
            form.UseGlobalRecordID = false;
            _f.SubmitAndWait(form);
        }
        Assert.Equal("2,3", Run.Counter());
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, Run.DataLines().Select(l => RedcapSurvey.FromJson(l)!.record_id));
    }

    [Fact]
    public void Offline_mode_sends_and_stores_and_pairs_the_local_number_with_the_server_name()
    {
        // A server name far from the first local number shows which of the two is used where: the
        // stored line and the run keep 1, the server keeps 40, and the map line "1,40" joins them.
        _f.Server.NextRecordName = 40;
        var form = _f.Form(("ridgecut_attempt", "5"));
        form.useOfflineMode = true;
        _f.SubmitAndWait(form);
        Assert.Equal("5", _f.Server.ExportRecords()["40"]["ridgecut_attempt"]);
        Assert.Equal("1", RedcapSurvey.FromJson(Assert.Single(Run.DataLines()))!.record_id);
        Assert.Equal("1", RecordID.GLOBAL_RECORD_ID);
        Assert.Equal(new[] { "1,40" }, File.ReadAllLines(Run.File(OfflineStore.map_path)));
    }

    [Fact]
    public void After_a_first_fallback_the_run_stays_offline_even_when_the_server_is_back()
    {
        _f.Server.Faults = _ => RedcapFaultKind.Drop;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        _f.Server.Faults = _ => RedcapFaultKind.None;
        _f.SubmitAndWait(_f.Form(("limekiln_attempt", "2")));
        // The single import is the dropped request, whose body was still recorded. The second form
        // goes straight to the data file under the same local number, so the run's answers are not
        // split between server and device.
        Assert.Equal(1, _f.Imports);
        Assert.Empty(_f.Server.ExportRecords());
        Assert.Equal(new[] { "1", "1" }, Run.DataLines().Select(l => RedcapSurvey.FromJson(l)!.record_id));
    }

    [Fact]
    public void A_fallback_of_a_server_named_run_is_paired_with_that_name()
    {
        // Once the server has named the run, a failure does not rename it. Both failed sends share
        // local number 1, and the pair "1,57" is written once although two lines are stored.
        _f.Server.NextRecordName = 57;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        _f.Server.Faults = _ => RedcapFaultKind.ServerError;
        _f.SubmitAndWait(_f.Form(("limekiln_attempt", "2")));
        _f.SubmitAndWait(_f.Form(("furnacehill_attempt", "3")));
        Assert.Equal("57", RecordID.GLOBAL_RECORD_ID);
        Assert.Equal(new[] { "1", "1" }, Run.DataLines().Select(l => RedcapSurvey.FromJson(l)!.record_id));
        Assert.Equal(new[] { "1,57" }, File.ReadAllLines(Run.File(OfflineStore.map_path)));
        Assert.Equal("1,0", Run.Counter());
    }

    [Fact]
    public void An_answer_without_digits_leaves_the_run_unnamed()
    {
        // The request did get an answer, so nothing is stored offline; without digits there is
        // just no name to adopt, and the run-wide name stays empty.
        _f.Server.Faults = _ => RedcapFaultKind.NoDigits;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        Assert.Equal(string.Empty, RecordID.GLOBAL_RECORD_ID);
        Assert.Empty(Run.DataLines());
    }

    [Fact]
    public void A_send_whose_form_goes_away_is_still_handled()
    {
        _f.Server.NextRecordName = 9;
        var form = _f.Form(("ashlock_attempt", "1"));
        form.sendResponses();
        // One form is destroyed and the other deactivated while their requests are in flight.
        // Handling must therefore not depend on the form's object: the first answer still names
        // the run and the second failure is still stored.
        form.GameObject.Destroy();
        var failing = _f.Form(("ashlock_attempt", "2"));
        failing.UseGlobalRecordID = false;
        // The rule tells the requests apart by the quoted answer in the JSON. The first form holds
        // "3" as record_id and "1" as its answer, so only the second is dropped.
        _f.Server.Faults = p => p["data"].Contains("\"2\"") ? RedcapFaultKind.Drop : RedcapFaultKind.None;
        failing.sendResponses();
        failing.GameObject.SetActive(false);
        Run.PumpUntil(() => SendTracker.InFlight == 0);
        Assert.Equal("9", RecordID.GLOBAL_RECORD_ID);
        Assert.Equal("2", RedcapSurvey.FromJson(Assert.Single(Run.DataLines()))!.ashlock_attempt);
    }

    [Fact]
    public void Quitting_waits_for_a_hung_send_while_the_window_says_so_and_then_stores_it()
    {
        _f.Server.Faults = _ => RedcapFaultKind.Hang;
        _f.Server.HangTime = TimeSpan.FromSeconds(30); // past the quit's wait of one second
        var framesDrawn = 0;
        // The hook runs while Quit blocks, and counting its calls shows that the window could keep
        // drawing during the wait.
        SendTracker.WhileWaitingAtQuit = () => { framesDrawn++; Thread.Sleep(5); };
        try
        {
            var form = _f.Form(("ashlock_attempt", "1"));
            // With client and server both set to thirty seconds, neither can end the send first;
            // the one-second QUIT_WAIT_SECONDS of the fixture decides.
            form.TimeoutOverride = TimeSpan.FromSeconds(30);
            form.sendResponses();
            Run.Host.Quit();
        }
        finally
        {
            // The hook is static and would otherwise go on running in later tests.
            SendTracker.WhileWaitingAtQuit = null;
        }
        Assert.Equal(0, SendTracker.InFlight);
        Assert.True(framesDrawn > 0);
        Assert.Single(Run.DataLines());
        Assert.Contains(Run.Messages, m => m.StartsWith("The app closed before REDCap answered", StringComparison.Ordinal));
    }

    [Fact]
    public void A_send_cut_short_by_a_crash_is_stored_by_the_next_process()
    {
        _f.Server.NextRecordName = 57;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        _f.Server.Faults = _ => RedcapFaultKind.Hang;
        // No frames are stepped after this send, so the process ends without having handled any
        // outcome.
        _f.Form(("limekiln_attempt", "2")).sendResponses();
        _f.NextProcess(); // the first process dies with its request in flight
        _f.Server.Faults = _ => RedcapFaultKind.None;
        _f.SubmitAndWait(_f.Form(("upperdam_attempt", "7")));
        // The new process's own form reaches the server, so the one stored line is the interrupted
        // limekiln answer. It gets local number 1, and the map still ties it to 57, the name its
        // own run had.
        var line = RedcapSurvey.FromJson(Assert.Single(Run.DataLines()))!;
        Assert.Equal(("2", "1"), (line.limekiln_attempt, line.record_id));
        Assert.Equal(new[] { "1,57" }, File.ReadAllLines(Run.File(OfflineStore.map_path)));
        Assert.Contains(Run.Messages, m => m.StartsWith("Recovered 1 record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_not_reported_stored_and_is_retried()
    {
        _f.Server.Faults = _ => RedcapFaultKind.Drop;
        // A directory under that name makes the file write fail without any special hook.
        Directory.CreateDirectory(Run.File(OfflineStore.data_path)); // the data file's name is taken
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        Assert.Contains(Run.Lines, e => e.Type == LogType.Error && e.Message.Contains("could not be stored offline"));
        Assert.Equal(1, SendTracker.WaitingForRetry);
        Directory.Delete(Run.File(OfflineStore.data_path));
        // The second send gives the waiting record another chance. Both lines then appear in the
        // order they were submitted, and both carry 1 because they belong to the same run.
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "2")));
        Assert.Equal(new[] { "1", "2" }, Run.DataLines().Select(l => RedcapSurvey.FromJson(l)!.ashlock_attempt));
        Assert.All(Run.DataLines(), l => Assert.Equal("1", RedcapSurvey.FromJson(l)!.record_id));
    }

    /// <summary>
    /// Numbering restarts one above the highest stored record_id, so a stored 4 gives "5,0" and no
    /// data file gives "1,0". Missing, extra, negative and non-numeric parts are refused, as is a
    /// number too large for an int. The value 2147483647 does parse, but no int lies above it for
    /// the next run.
    /// </summary>
    [Theory]
    [InlineData("5", null, "1,0")]
    [InlineData("x,2", null, "1,0")]
    [InlineData("", null, "1,0")]
    [InlineData("-5,-7", "4", "5,0")]
    [InlineData("2147483647,0", "4", "5,0")]
    [InlineData("99999999999,0", "12", "13,0")]
    [InlineData("1,2,3", "4", "5,0")]
    public void A_counter_that_is_not_two_non_negative_numbers_is_moved_aside_and_numbering_goes_on_above_the_data_file(string content, string? storedId, string after)
    {
        _f.Server.Faults = _ => RedcapFaultKind.Drop;
        // Nothing has been stored yet, so the folder must exist before the test can plant its
        // files there.
        Directory.CreateDirectory(Path.GetDirectoryName(Run.File(OfflineStore.record_id_path))!);
        if (storedId is not null) File.WriteAllText(Run.File(OfflineStore.data_path), new RedcapSurvey { record_id = storedId, ashlock_attempt = "0" }.ToJson() + "\n");
        File.WriteAllText(Run.File(OfflineStore.record_id_path), content);
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        Assert.Equal(after, Run.Counter());
        Assert.Equal(after.Split(',')[0], RedcapSurvey.FromJson(Run.DataLines()[^1])!.record_id);
        Assert.Contains(Run.Lines, e => e.Type == LogType.Warning && e.Message.Contains("moved aside"));
        // The unreadable counter is kept under a new name and not overwritten, so its content can
        // still be inspected.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Run.File(OfflineStore.record_id_path))!, "record_id.txt.corrupt-*"));
    }

    [Fact]
    public void The_counter_keeps_both_kinds_of_number_apart()
    {
        _f.Server.Faults = _ => RedcapFaultKind.Drop;
        // Each step lists the expected number and the counter after it. In the last one the base
        // moves from 2 past the two single numbers, 2+2+1 = 5, and the count returns to 0, so 3
        // and 4 are not given out twice.
        var steps = new (bool UseGlobal, bool NewRun, string Id, string Counter)[]
        {
            (true, false, "1", "1,0"), // a run-wide record takes base + 1 ...
            (true, true, "2", "2,0"),  // ... and the next run the number after it
            (false, false, "3", "2,1"),
            (false, false, "4", "2,2"),
            (true, true, "5", "5,0"),  // never 3 again: above the numbers of the forms without the run-wide record
        };
        foreach (var (useGlobal, newRun, id, counter) in steps)
        {
            if (newRun) _f.NextProcess();
            var form = _f.Form(("ashlock_attempt", id));
            form.UseGlobalRecordID = useGlobal;
            _f.SubmitAndWait(form);
            Assert.Equal((id, counter), (RedcapSurvey.FromJson(Run.DataLines()[^1])!.record_id, Run.Counter()));
        }
    }

    [Fact]
    public void Neither_the_endpoint_nor_the_token_reaches_the_log()
    {
        // The second form gets a server error and the third a refused connection, so two different
        // failure messages are logged. The first form succeeds and names the run, which keeps the
        // third one sending and not going straight to offline storage.
        _f.Server.Faults = p => p.GetValueOrDefault("data", "").Contains("\"2\"") ? RedcapFaultKind.ServerError : RedcapFaultKind.None;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "2")));
        _f.Server.Dispose(); // connection refused names host and port
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "3")));
        // The placeholder shows that a message containing the address really was logged, so the
        // absence checks below have something to prove.
        Assert.Contains(Run.Messages, m => m.Contains("[endpoint]"));
        // Stack traces are searched as well, since exception text can end up there and not only in
        // the message.
        var log = string.Join("\n", Run.Messages.Concat(Run.Lines.Select(l => l.StackTrace)));
        foreach (var secret in new[] { _f.Server.Token, _f.Server.EndpointUrl, $"127.0.0.1:{_f.Server.Port}", _f.Server.Port.ToString() })
            Assert.DoesNotContain(secret, log);
    }

    public void Dispose() => _f.Dispose();
}
