/*
 * Plays whole stories of failed sends, copied folders and repeated uploads, and checks that the
 * server ends with one record for each participant. A story sets faults on the dev server, submits
 * forms as one or more runs, copies the offline folder and runs the upload command on the copy
 * until it succeeds. Along the way _participants collects the answers that belong together.
 * AssertOneRecordEach then compares that list with the server's export, so a story that submits
 * forms without Participant must add to the list itself.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

/// <summary>
/// What a researcher meets with runs falling back, files copied off a headset and uploads failing
/// part way, each played through the forms on the headset, the REDCap dev server over real HTTP
/// and the upload command. Whatever happened, every participant ends in exactly one record that
/// holds all of their answers, and no record holds two participants.
/// </summary>
[Collection(ResearchCollection.Name)]
public sealed class OneRecordPerParticipantTests : IDisposable
{
    private readonly SubmitFixture _f = new(); // no hangs here: a long time-out costs nothing and keeps a busy machine from making copies
    /// <summary>
    /// Each entry holds the answers expected in one record. Answers must be distinct across
    /// participants, because records are matched to people by these values alone.
    /// </summary>
    private readonly List<string[]> _participants = new();
    /// <summary>
    /// Numbers the copy folders, since File.Copy refuses to overwrite a file that an earlier copy
    /// left behind.
    /// </summary>
    private int _copies;

    private ResearchHost Run => _f.Run;

    private string HeadsetFolder => Path.GetDirectoryName(Run.File(OfflineStore.data_path))!;

    /// <summary>
    /// Each string must match a case label in the theory below exactly; one without a case ends in
    /// the default branch and throws.
    /// </summary>
    public static TheoryData<string> Stories => new()
    {
        "a line whose upload failed goes into its run's record next time",
        "a re-run after a partial failure imports only what is not in",
        "a data file copied without its map sends nothing and names the map",
        "the counter never gives a run the number of a form without the run-wide record",
        "a refused connection is not announced as a possible copy",
        "a field the project lacks is refused with REDCap's text and kept once",
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public async Task Every_participant_ends_in_exactly_one_record_with_all_their_answers(string story)
    {
        _f.Server.NextRecordName = 40;
        switch (story)
        {
            case "a line whose upload failed goes into its run's record next time":
                {
                    _f.Server.Faults = _ => RedcapFaultKind.Drop;
                    Participant(("upperdam_attempt", "P1"), ("stoneford_attempt", "P2"));
                    var copy = CopyOffHeadset();
                    // Only requests whose data mention P2 fail now, so P1 is imported and P2 stays
                    // behind. The next upload has to put P2 into the record already made for P1
                    // and not open a second one.
                    _f.Server.Faults = p => p.GetValueOrDefault("data", "").Contains("P2") ? RedcapFaultKind.ServerError : null;
                    Assert.Equal(1, (await Upload(copy)).Code);
                    _f.Server.Faults = null;
                    Assert.Equal(0, (await Upload(copy)).Code);
                    break;
                }
            case "a re-run after a partial failure imports only what is not in":
                {
                    _f.Server.Faults = _ => RedcapFaultKind.Drop;
                    Participant(("upperdam_attempt", "P1"), ("stoneford_attempt", "P2"));
                    Participant(("upperdam_attempt", "Q1"));
                    Participant(("ridgecut_attempt", "R1"));
                    var copy = CopyOffHeadset();
                    _f.Server.Faults = p => p.GetValueOrDefault("data", "").Contains("Q1") ? RedcapFaultKind.Drop : null;
                    // The copy holds four lines, P1, P2, Q1 and R1, and only Q1 is dropped: 3
                    // imported and 1 failed. The second upload turns that into 1 imported and 3
                    // already in, and the third finds all 4 in.
                    Assert.StartsWith("Upload finished: 3 imported, 0 already in, 1 failed", (await Upload(copy)).Output);
                    _f.Server.Faults = null;
                    Assert.StartsWith("Upload finished: 1 imported, 3 already in, 0 failed", (await Upload(copy)).Output);
                    var imports = _f.Imports;
                    Assert.StartsWith("Upload finished: 0 imported, 4 already in, 0 failed", (await Upload(copy)).Output);
                    // An unchanged import count shows that lines already in are recognised without
                    // sending them again.
                    Assert.Equal(imports, _f.Imports);
                    break;
                }
            case "a data file copied without its map sends nothing and names the map":
                {
                    // P1 is sent while the server works and becomes record 57. P2 then fails and
                    // is stored offline, and only the map ties it to 57.
                    _f.Server.NextRecordName = 57;
                    Participant(("upperdam_attempt", "P1"));
                    _f.Server.Faults = _ => RedcapFaultKind.ServerError;
                    _f.SubmitAndWait(_f.Form(("stoneford_attempt", "P2"))); // the same run: its record is 57
                    // The second form was submitted outside Participant, so its answer is added to
                    // the entry of the same run.
                    _participants[^1] = [.. _participants[^1], "P2"];
                    _f.Server.Faults = null;
                    // A new record would now be named 60, so finding P2 under 57 proves that the
                    // upload joined the existing record.
                    _f.Server.NextRecordName = 60;
                    var copy = CopyOffHeadset();
                    File.Delete(Path.Combine(copy, "record_map.txt"));
                    var (code, output) = await Upload(copy);
                    // The single record on the server is the one P1 made online, so nothing from
                    // the copy was sent.
                    Assert.Equal((ExitCode.Failed, 1), (code, _f.Server.ExportRecords().Count)); // REDCap answered: the files are at fault
                    Assert.Contains("record_map.txt is missing beside redcap_data.txt", output);
                    File.Copy(Path.Combine(HeadsetFolder, "record_map.txt"), Path.Combine(copy, "record_map.txt"));
                    Assert.Equal(0, (await Upload(copy)).Code);
                    Assert.Equal("P2", _f.Server.ExportRecords()["57"]["stoneford_attempt"]);
                    break;
                }
            case "the counter never gives a run the number of a form without the run-wide record":
                {
                    _f.Server.Faults = _ => RedcapFaultKind.Drop;
                    _f.SubmitAndWait(_f.Form(("upperdam_attempt", "P1")));
                    var detached = _f.Form(("stoneford_attempt", "N1"));
                    // This form opts out of the run-wide record, so its answer must end in a
                    // record of its own although it comes from the same run as P1.
                    detached.UseGlobalRecordID = false;
                    _f.SubmitAndWait(detached);
                    // P1 and N1 count as two participants here because two records are expected
                    // from the one run. Adding them by hand also makes the next Participant call
                    // start a new process.
                    _participants.Add(["P1"]);
                    _participants.Add(["N1"]);
                    Participant(("ridgecut_attempt", "Q1"), ("ashlock_attempt", "Q2"));
                    // Two runs have to give three records: P1, N1, and Q1 together with Q2. If
                    // N1's number were handed to the second run, their answers would be merged at
                    // upload.
                    Assert.Equal("3,0", Run.Counter());
                    _f.Server.Faults = null;
                    Assert.Equal(0, (await Upload(CopyOffHeadset())).Code);
                    break;
                }
            case "a refused connection is not announced as a possible copy":
                {
                    // Current is shared by the whole class, so the working settings are put back
                    // as soon as the two forms have failed.
                    ResearchSettings.Current = new ResearchSettings { API_PATH = LoopbackRedcap.RefusingEndpoint(), API_TOKEN = _f.Server.Token };
                    Participant(("upperdam_attempt", "P1"), ("stoneford_attempt", "P2"));
                    ResearchSettings.Current = _f.Settings;
                    // A refused connection cannot have delivered anything, so the map stays empty
                    // and the later upload has no reason to speak of an earlier copy.
                    Assert.Equal(string.Empty, File.ReadAllText(Path.Combine(HeadsetFolder, "record_map.txt")));
                    var copy = CopyOffHeadset();
                    var refusing = new ResearchSettings { API_PATH = LoopbackRedcap.RefusingEndpoint(), API_TOKEN = _f.Settings.API_TOKEN, OFFLINE_API_TOKEN = _f.Settings.OFFLINE_API_TOKEN };
                    Assert.Equal(ExitCode.Unreachable, (await Upload(copy, refusing)).Code);
                    var (code, output) = await Upload(copy);
                    Assert.Equal(0, code);
                    Assert.DoesNotContain("earlier copy", output);
                    break;
                }
            case "a field the project lacks is refused with REDCap's text and kept once":
                {
                    const string refusal = "The following fields were not found in the project as real data fields: millbrook_attempt";
                    // The project gets every field but one. The forms below do not answer that
                    // field, yet both are refused over it, so one missing field holds back records
                    // with other answers.
                    _f.Server.ImportMetadata(RecordFields.Of(typeof(RedcapSurvey)).Select(f => f.Name).Where(f => f != "millbrook_attempt"));
                    MetadataCheck.Start(Run.Host, _f.Settings);
                    // The check's result arrives through the host's log, so the host is pumped
                    // until the line appears; only then do the forms go in.
                    Run.PumpUntil(() => Run.Messages.Any(m => m.StartsWith("The REDCap project lacks", StringComparison.Ordinal)));
                    Assert.Contains("The REDCap project lacks these record fields: millbrook_attempt.", string.Join("\n", Run.Messages));
                    Participant(("upperdam_attempt", "P1"), ("stoneford_attempt", "P2"));
                    Assert.Contains($"Response from REDCap:{{\"error\":\"{refusal}\"}}", Run.Messages);
                    var copy = CopyOffHeadset();
                    // Two uploads in a row must leave the same two lines in the copy: a refusal
                    // neither removes a line nor appends it again.
                    for (var upload = 0; upload < 2; upload++)
                    {
                        var (code, output) = await Upload(copy);
                        Assert.Equal(1, code);
                        Assert.Contains($"line 1 failed: {refusal}", output);
                        Assert.Equal(2, File.ReadAllLines(Path.Combine(copy, "redcap_data.txt")).Length);
                    }
                    Assert.Equal(2, Run.DataLines().Length);
                    _f.Server.ImportMetadata(RecordFields.Of(typeof(RedcapSurvey)).Select(f => f.Name));
                    Assert.Equal(0, (await Upload(copy)).Code);
                    break;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(story));
        }
        AssertOneRecordEach();
        // The log lines of all runs in the story are searched, so neither the token nor the
        // server's port may have slipped into a message at any failure.
        var log = string.Join("\n", _f.AllLogLines());
        Assert.DoesNotContain(_f.Server.Token, log);
        Assert.DoesNotContain($":{_f.Server.Port}", log);
    }

    /// <summary>A run of the app on the headset: its forms, one answer each, then the app closes.</summary>
    private void Participant(params (string Field, string Answer)[] answers)
    {
        // The first participant uses the process the fixture opened. Later ones need a new one,
        // since forms submitted in the same process would share the run-wide record.
        if (_participants.Count > 0) _f.NextProcess();
        foreach (var answer in answers) _f.SubmitAndWait(_f.Form(answer));
        _participants.Add(answers.Select(a => a.Answer).ToArray());
    }

    /// <summary>The headset's offline folder as the researcher copies it.</summary>
    private string CopyOffHeadset()
    {
        var copy = Path.Combine(Run.Root, "copies", $"{++_copies}");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(HeadsetFolder, "*.txt")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>
    /// Settings default to the fixture's working ones; only the story about the refused connection
    /// passes others. The output is returned as text so that the stories can check the summary and
    /// the failure lines.
    /// </summary>
    private async Task<(int Code, string Output)> Upload(string folder, ResearchSettings? settings = null)
    {
        var output = new StringWriter();
        var code = await UploadCommand.RunAsync(folder, output, HostPaths.Under(Path.Combine(Run.Root, "researcher")), settings ?? _f.Settings);
        return (code, output.ToString());
    }

    private void AssertOneRecordEach()
    {
        var server = _f.Server.ExportRecords();
        foreach (var answers in _participants)
        {
            // A record counts as holding the participant if it contains any one of the answers.
            // Answers split over two records therefore make Assert.Single fail, and the check
            // after it catches an answer that was lost.
            var holding = server.Where(r => answers.Any(r.Value.ContainsValue)).ToArray();
            var record = Assert.Single(holding);
            Assert.All(answers, a => Assert.Contains(a, record.Value.Values));
        }
        // The same question from the other side: a record matching two participants is a mix-up,
        // and one matching none is a stray.
        foreach (var (name, record) in server)
            Assert.True(_participants.Count(p => p.Any(record.ContainsValue)) == 1, $"record {name} holds {string.Join(", ", record.Values)}");
        Assert.Equal(_participants.Count, server.Count);
    }

    public void Dispose() => _f.Dispose();
}
