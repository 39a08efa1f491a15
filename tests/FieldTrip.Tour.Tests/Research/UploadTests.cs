/*
 * Runs the upload of stored survey lines against the fixture's REDCap server and checks the
 * counts, the records that result and the messages logged. A test writes the stored file with Copy
 * or WriteCopy, may then overwrite the record map, starts a component with Uploader and waits for
 * its summary in Upload; the last test goes through UploadCommand instead. The map ties a line's
 * local number to a record on the server. What has already gone in outlives the component, so a
 * new uploader over the same folder sends only the rest.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ResearchCollection.Name)]
public sealed class UploadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so server, folder and messages
    /// start fresh, and Dispose ends them with that case.
    /// </summary>
    private readonly SubmitFixture _f = new(TimeSpan.FromSeconds(0.5));

    private ResearchHost Run => _f.Run;

    /// <summary>
    /// The id is the local number of a run on this machine, not the name the record gets on the
    /// server.
    /// </summary>
    private static string Line(string id, string attempt) => new RedcapSurvey { record_id = id, ashlock_attempt = attempt }.ToJson();

    /// <summary>
    /// Ends each line with a newline, the last one included; a test that needs a broken last line
    /// calls WriteCopy.
    /// </summary>
    private void Copy(params string[] lines) => WriteCopy(string.Concat(lines.Select(l => l + "\n")));

    private void WriteCopy(string content)
    {
        var path = Run.File(SubmitOffline.data_path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        // An existing map is left alone. Tests with a map of their own write it after Copy, once
        // the folder is there, and replace the empty one.
        if (!File.Exists(Run.File(SubmitOffline.map_path))) File.WriteAllText(Run.File(SubmitOffline.map_path), string.Empty);
    }

    /// <summary>
    /// Adds a component and steps the host once so that it is running before the upload is asked
    /// for. Each call adds a new component, which lets a second upload show that nothing depends on
    /// the first one's memory.
    /// </summary>
    private SubmitOffline Uploader()
    {
        var upload = Run.Add<SubmitOffline>("Upload");
        Run.Host.Step();
        return upload;
    }

    /// <summary>
    /// Subscribes before starting, so that an early finish is not missed, then pumps the host until
    /// the summary arrives. The summary's numbers are lines in all, imported, already in, failed,
    /// skipped and left unsent; the last five add up to the first, as in 6 = 3 + 0 + 0 + 0 + 3 for
    /// the upload stopped by the rate limit.
    /// </summary>
    private UploadSummary Upload(SubmitOffline upload)
    {
        UploadSummary? summary = null;
        upload.Finished += s => summary = s;
        upload.sendOfflineResponses();
        Run.PumpUntil(() => summary is not null);
        return summary!;
    }

    [Fact]
    public void Lines_of_one_run_land_in_one_record_moved_onto_the_next_name_and_a_second_upload_sends_nothing()
    {
        _f.Server.NextRecordName = 40;
        // Local number 1 stands on two lines with different answers, so both must end up in record
        // 40, while number 2 takes the next name, 41.
        Copy(Line("1", "a"), new RedcapSurvey { record_id = "1", limekiln_attempt = "b" }.ToJson(), Line("2", "c"));
        var upload = Uploader();
        Assert.Equal(new UploadSummary(3, 3, 0, 0, 0, 0), Upload(upload));
        Assert.Equal(new[] { "40", "41" }, _f.Server.ExportRecords().Keys.Order());
        Assert.Equal(("a", "b", "c"), (_f.Server.ExportRecords()["40"]["ashlock_attempt"], _f.Server.ExportRecords()["40"]["limekiln_attempt"], _f.Server.ExportRecords()["41"]["ashlock_attempt"]));
        Assert.Contains("Set 40", Run.Messages);
        Assert.True(Array.IndexOf(Run.Messages, "Success.") < Array.FindIndex(Run.Messages, m => m.StartsWith("Response from REDCap:[")));
        Assert.Equal("Upload finished: 3 imported, 0 already in, 0 failed, 0 skipped.", Run.Messages[^1]);
        Assert.Equal(2, _f.Imports); // the two lines of record 40 travel as one import

        var imports = _f.Imports;
        // The same component uploads again: all three lines count as already in, the import count
        // stays put, and the stored file keeps its three lines.
        Assert.Equal(new UploadSummary(3, 0, 3, 0, 0, 0), Upload(upload));
        Assert.Equal(imports, _f.Imports);
        Assert.Equal(new[] { "40", "41" }, _f.Server.ExportRecords().Keys.Order());
        Assert.Equal(3, File.ReadAllLines(Run.File(SubmitOffline.data_path)).Length);
    }

    [Fact]
    public void A_line_of_a_run_that_had_a_server_record_goes_back_into_that_record()
    {
        _f.Server.NextRecordName = 60;
        Copy(Line("1", "a"), Line("2", "b"));
        // Local number 2 already belongs to server record 57, so only number 1 takes the new name,
        // 60.
        File.WriteAllText(Run.File(SubmitOffline.map_path), "2,57\n");
        Upload(Uploader());
        Assert.Equal(new[] { "57", "60" }, _f.Server.ExportRecords().Keys.Order());
        Assert.Equal("b", _f.Server.ExportRecords()["57"]["ashlock_attempt"]);
    }

    [Fact]
    public void The_upload_waits_for_the_record_name_answer()
    {
        _f.Server.NextRecordName = 40;
        // Only the request for the next name is delayed. A line sent before that answer would land
        // under some name other than 40.
        _f.Server.Faults = p => p["content"] == "generateNextRecordName" ? RedcapFaultKind.Delay : RedcapFaultKind.None;
        Copy(Line("1", "a"));
        var upload = Run.Add<SubmitOffline>("Upload");
        Run.Host.Step();
        Upload(upload);
        Assert.Equal(new[] { "40" }, _f.Server.ExportRecords().Keys);
    }

    [Theory]
    [InlineData(RedcapFaultKind.ServerError)]
    [InlineData(RedcapFaultKind.Hang)]
    [InlineData(RedcapFaultKind.NoDigits)]
    public void Without_a_record_name_nothing_is_sent_and_the_file_stays(RedcapFaultKind fault)
    {
        // The fault hits every request, so the upload fails at its first one, the record name, and
        // both lines count as left unsent rather than failed.
        _f.Server.Faults = _ => fault;
        Copy(Line("1", "a"), Line("2", "b"));
        var summary = Upload(Uploader());
        Assert.Equal(new UploadSummary(2, 0, 0, 0, 0, 2), summary);
        Assert.StartsWith("The next record name could not be obtained", summary.Stopped);
        Assert.Equal(0, _f.Imports);
        Assert.Contains(Run.Lines, e => e.Type == LogType.Error && e.Message.StartsWith("The next record name could not be obtained"));
        Assert.Equal(2, File.ReadAllLines(Run.File(SubmitOffline.data_path)).Length);
    }

    [Fact]
    public void Lines_that_are_not_records_are_skipped_by_number_and_the_rest_is_sent()
    {
        _f.Server.NextRecordName = 10;
        var content = string.Join("\n", Line("1", "a"), "not json", Line("0", "b"), Line("x", "c"), Line("2", "d"), "{}", Line("4", ""), Line("3", "e")[..40]);
        WriteCopy(content);
        var summary = Upload(Uploader());
        Assert.Equal(new UploadSummary(8, 2, 0, 0, 6, 0), summary);
        // Skipped lines use up no record name: the two good lines get 10 and 11 although three
        // lines stand between them.
        Assert.Equal(new[] { "10", "11" }, _f.Server.ExportRecords().Keys.Order());
        foreach (var n in new[] { 2, 3, 4, 6, 7, 8 }) Assert.Contains(Run.Messages, m => m.StartsWith($"Line {n} of "));
        Assert.Contains(Run.Messages, m => m.StartsWith("Line 6 of redcap_data.txt holds no answers"));
        // The file is compared as a whole, so skipping must neither remove nor rewrite a bad line.
        Assert.Equal(content, File.ReadAllText(Run.File(SubmitOffline.data_path)));
    }

    [Fact]
    public void A_line_the_server_refuses_is_kept_once_by_the_ledger_named_in_the_summary_and_never_appended()
    {
        _f.Server.NextRecordName = 40;
        // A 5 MB answer is past what the server takes in a form value: refused for good.
        Copy(Line("1", "a"), new RedcapSurvey { record_id = "1", limekiln_attempt = new string('b', 5_000_000) }.ToJson(), Line("2", "c"));
        File.WriteAllText(Run.File(SubmitOffline.map_path), "2,57\n");
        _f.Server.Faults = p => p.GetValueOrDefault("data", "").Contains("\"57\"") ? RedcapFaultKind.Drop : null; // and 57 answers nothing this time
        for (var upload = 1; upload <= 3; upload++)
        {
            var uploader = Uploader();
            uploader.TimeoutOverride = TimeSpan.FromSeconds(30); // five megabytes take their time on a busy machine
            var summary = Upload(uploader);
            Assert.Equal(upload == 1 ? new UploadSummary(3, 1, 0, 2, 0, 0) : new UploadSummary(3, upload == 2 ? 1 : 0, upload == 2 ? 1 : 2, 1, 0, 0), summary);
            Assert.Contains("line 2 failed: The request body could not be read as a form", summary.ToString());
            Assert.Empty(Run.DataLines()); // nothing stored again on this machine
            Assert.Equal(3, File.ReadAllLines(Run.File(SubmitOffline.data_path)).Length);
            _f.Server.Faults = null;
        }
        Assert.Equal(new[] { "40", "57" }, _f.Server.ExportRecords().Keys.Order());
        Assert.Equal("a", _f.Server.ExportRecords()["40"]["ashlock_attempt"]);
        Assert.Equal("c", _f.Server.ExportRecords()["57"]["ashlock_attempt"]);
    }

    [Fact]
    public void The_upload_stops_at_the_first_rate_limit_answer_and_the_next_one_goes_on()
    {
        _f.Server.NextRecordName = 40;
        // Six different local numbers make six records and so six imports, which lets the limit
        // cut in between them.
        Copy(Enumerable.Range(1, 6).Select(i => Line($"{i}", $"{i}")).ToArray());
        _f.Server.FaultSettings.RequestsPerMinute = 4; // the record-name request and three imports
        var summary = Upload(Uploader());
        Assert.Equal(new UploadSummary(6, 3, 0, 0, 0, 3), summary);
        Assert.StartsWith("Stopped at the server's request limit (HTTP 429)", summary.Stopped);
        Assert.Equal(4, _f.Imports); // one import answered 429, nothing after it
        // Zero lifts the limit, so the second upload can send the remaining three.
        _f.Server.FaultSettings.RequestsPerMinute = 0;
        Assert.Equal(new UploadSummary(6, 3, 3, 0, 0, 0), Upload(Uploader()));
        // The names run from 40 to 45 without a gap, so the stop in the middle costs no record
        // name.
        Assert.Equal(Enumerable.Range(40, 6).Select(n => $"{n}"), _f.Server.ExportRecords().Keys.Order());
    }

    [Fact]
    public async Task A_record_name_past_nine_digits_is_taken()
    {
        Copy(Line("1", "a"), Line("2", "b"));
        // Puts a record with a ten-digit name on the server first, so that the next free name is
        // 9876543211. That is above 2147483647, the largest 32-bit int, and would overflow if
        // names were read as one.
        using (var http = new HttpClient())
            (await http.PostAsync(_f.Server.EndpointUrl, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token"] = _f.Server.Token,
                ["content"] = "record",
                ["forceAutoNumber"] = "False",
                ["data"] = "[" + new RedcapSurvey { record_id = "9876543210", ashlock_attempt = "z" }.ToJson() + "]",
            }))).EnsureSuccessStatusCode();
        Assert.Equal(new UploadSummary(2, 2, 0, 0, 0, 0), Upload(Uploader()));
        Assert.Equal(new[] { "9876543210", "9876543211", "9876543212" }, _f.Server.ExportRecords().Keys.Order());
    }

    [Fact]
    public void Records_whose_first_send_may_have_arrived_are_announced_by_the_upload()
    {
        _f.Server.NextRecordName = 20;
        Copy(Line("1", "a"), Line("1", "b"), Line("2", "c"), Line("3", "d"));
        // A question mark stands for a send with no known outcome. Number 3 has a later row naming
        // record 12, which settles it; number 1 stays open.
        File.WriteAllText(Run.File(SubmitOffline.map_path), "1,?\n3,?\n3,12\n");
        var summary = Upload(Uploader());
        // InDoubt counts records, not lines: number 1 has two lines but adds one. Doubt does not
        // hold a line back, and all four are imported.
        Assert.Equal(new UploadSummary(4, 4, 0, 0, 0, 0) { InDoubt = 1 }, summary);
        Assert.Contains(Run.Lines, e => e.Type == LogType.Warning && e.Message.StartsWith("The lines with local numbers 1 were stored"));
        Assert.EndsWith("; 1 record(s) may also have an earlier copy on the server.", summary.ToString());
    }

    [Fact]
    public void An_empty_file_sends_nothing_and_a_missing_one_is_reported()
    {
        var upload = Uploader();
        // Called without waiting for a summary, because the message about the missing file must be
        // there as soon as the call returns.
        upload.sendOfflineResponses();
        Assert.Contains("File Assets/OfflineData/redcap_data.txt not found.", Run.Messages);
        WriteCopy(string.Empty);
        Upload(upload);
        // Takes the last two matching messages, so that those of the first attempt do not count.
        Assert.Equal(new[] { "Sending responses...", "Success." }, Run.Messages.Where(m => m is "Sending responses..." or "Success.").TakeLast(2));
        Assert.Equal(0, _f.Imports);
    }

    [Fact]
    public async Task The_upload_command_takes_the_headset_folder_prints_one_summary_and_exits_by_the_outcome()
    {
        _f.Server.NextRecordName = 40;
        var headset = Path.Combine(Run.Root, "headset");
        Directory.CreateDirectory(headset);
        File.WriteAllLines(Path.Combine(headset, "redcap_data.txt"), new[] { Line("1", "a"), Line("2", "b") });
        // The map beside the data file must be read too: it sends local number 2 to record 7, and
        // only number 1 takes the new name.
        File.WriteAllText(Path.Combine(headset, "record_map.txt"), "2,7\n");
        var output = new StringWriter();
        var paths = FieldTrip.Engine.Hosting.HostPaths.Under(Path.Combine(Run.Root, "researcher"));

        Assert.Equal(0, await UploadCommand.RunAsync(headset, output, paths, _f.Settings));
        // The keys are sorted as text, which puts "40" before "7".
        Assert.Equal(new[] { "40", "7" }, _f.Server.ExportRecords().Keys.Order());
        // Compares the whole output, so any further line, such as a log message, would fail the
        // test.
        Assert.Equal("Upload finished: 2 imported, 0 already in, 0 failed, 0 skipped." + Environment.NewLine, output.ToString());
        Assert.True(File.Exists(Path.Combine(headset, UploadLedger.FileName)));

        // More lines copied off the headset later: only they go, and a refusal makes the exit 1.
        File.AppendAllLines(Path.Combine(headset, "redcap_data.txt"), new[] { Line("1", "c") });
        // Only imports fail; a request for a record name still gets its answer. The one failure is
        // therefore the appended line, not a stopped upload.
        _f.Server.Faults = p => p["content"] == "record" ? RedcapFaultKind.ServerError : RedcapFaultKind.None;
        output = new StringWriter();
        // This time the path names the data file instead of its folder, and the lines sent before
        // must still be recognised.
        Assert.Equal(1, await UploadCommand.RunAsync(Path.Combine(headset, "redcap_data.txt"), output, paths, _f.Settings));
        Assert.StartsWith("Upload finished: 0 imported, 2 already in, 1 failed, 0 skipped.", output.ToString());
        Assert.DoesNotContain(_f.Server.Token, output.ToString());
        Assert.DoesNotContain(_f.Server.Port.ToString(), output.ToString());
    }

    public void Dispose() => _f.Dispose();
}
