/*
 * Checks how offline research records are kept when sending fails: file modes, planted symbolic
 * links, and disks that refuse the data file. The tests set a server fault so that submitted forms
 * have to be stored on the headset, then inspect the files, the log lines and the unsent records.
 * Two of them go on to quit the host, because the last attempt to save held records happens at
 * exit. Folder and the files are resolved through the fixture's current run.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Storage;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

/// <summary>The offline files on a headset whose app may run as root, and a headset whose storage will not take them.</summary>
[Collection(ResearchCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OfflineFilesTests : IDisposable
{
    private readonly SubmitFixture _f = new(); // no hangs here: a long time-out costs nothing and keeps a busy machine from making copies

    private ResearchHost Run => _f.Run;

    private string Folder => Path.GetDirectoryName(Run.File(OfflineStore.data_path))!;

    [Fact]
    public async Task Every_research_file_is_its_owners_only_and_a_loose_one_is_tightened_with_a_warning()
    {
        // With each request answered by a server error, the submitted form has to go to disk,
        // which brings all four files into being.
        _f.Server.Faults = _ => RedcapFaultKind.ServerError;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        var files = new[] { OfflineStore.data_path, OfflineStore.record_id_path, OfflineStore.map_path, OfflineStore.journal_path };
        Assert.All(files, f => Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Run.File(f))));
        // The walk goes upward from the offline folder and stops before DataDir, whose own mode is
        // not checked. It relies on the folder lying below DataDir, since otherwise the comparison
        // would never match.
        for (var at = Folder; at != Run.DataDir; at = Path.GetDirectoryName(at)!) Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(at));

        // Both the file and its folder are opened to others after they were created, so the next
        // submission has to tighten existing entries and not just create new ones with the right
        // mode.
        File.SetUnixFileMode(Run.File(OfflineStore.data_path), PrivateFiles.FileMode | UnixFileMode.OtherRead);
        File.SetUnixFileMode(Folder, PrivateFiles.FolderMode | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "2")));
        Assert.Equal((PrivateFiles.FileMode, PrivateFiles.FolderMode), (File.GetUnixFileMode(Run.File(OfflineStore.data_path)), File.GetUnixFileMode(Folder)));
        Assert.Contains(Run.Lines, e => e.Type == LogType.Warning && e.Message.Contains($"{OfflineStore.data_path} was open to other users"));

        _f.Server.Faults = null;
        // The upload reads the headset folder itself and leaves its ledger there, so the ledger
        // must have the same private mode as the records.
        Assert.Equal(0, await UploadCommand.RunAsync(Folder, TextWriter.Null, FieldTrip.Engine.Hosting.HostPaths.Under(Path.Combine(Run.Root, "researcher")), _f.Settings));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(Folder, UploadLedger.FileName)));
    }

    [Theory]
    [InlineData(OfflineStore.data_path)]
    [InlineData(OfflineStore.record_id_path)]
    [InlineData(OfflineStore.map_path)]
    [InlineData(OfflineStore.journal_path)]
    public void A_link_planted_where_a_record_is_written_is_never_written_through(string planted)
    {
        // The folder has to exist before the first submission, or the link could not be put in
        // place ahead of the file it replaces.
        Directory.CreateDirectory(Folder);
        var victim = Path.Combine(Run.Root, "victim");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(Run.File(planted), victim);
        _f.Server.Faults = _ => RedcapFaultKind.ServerError;
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        // The target's text is the proof: a write that followed the link would have changed it.
        // What becomes of the record depends on which file was replaced, as only the data file
        // holds the record itself.
        Assert.Equal("untouched", File.ReadAllText(victim));
        // The record is on disk, or, where its own file is the link, waits in memory and says so.
        if (planted == OfflineStore.data_path) Assert.Contains(Run.Lines, e => e.Type == LogType.Error && e.Message.Contains("could not be stored offline"));
        else Assert.Single(Run.DataLines());
    }

    [Fact]
    public void Records_the_disk_will_not_take_are_tried_once_a_submission_and_written_to_a_named_file_at_exit()
    {
        _f.Server.Faults = _ => RedcapFaultKind.ServerError;
        Directory.CreateDirectory(Run.File(OfflineStore.data_path)); // a folder where the data file belongs
        // Thirty submissions give 30 failed writes for the new records and up to 30 more for the
        // retries, hence the range 30 to 60. Retrying each held record separately would cost 1 + 2
        // + ... + 30 = 465 writes.
        for (var i = 1; i <= 30; i++) _f.SubmitAndWait(_f.Form(("ashlock_attempt", $"{i}")));
        // One failed write for each new record and at most one for the retry of those held: never one per record held.
        Assert.InRange(Run.Lines.Count(e => e.Message.StartsWith("The file sdcard/Download/OfflineData/redcap_data.txt could not be appended", StringComparison.Ordinal)), 30, 60);
        Assert.DoesNotContain(Run.Messages, m => m.Contains("Kept offline"));
        Assert.Equal(30, SendTracker.WaitingForRetry);

        // Quitting is what moves the held records to a file in the state folder. The error line
        // must give that file's path, so that someone reading the log can find them.
        Run.Host.Quit();
        var named = Assert.Single(Run.Lines, e => e.Type == LogType.Error && e.Message.StartsWith("30 record(s) could not be stored in the offline data file", StringComparison.Ordinal));
        var file = Assert.Single(Directory.GetFiles(Run.Host.Options.Paths.StateDir, "unstored-records-*.txt"));
        Assert.Contains(file, named.Message);
        // The file has one JSON record a line in the order of submission, so the attempts read
        // back as 1 to 30 with none lost or doubled.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => $"{i}"), File.ReadAllLines(file).Select(l => RedcapSurvey.FromJson(l)!.ashlock_attempt));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Records_that_can_be_stored_nowhere_are_the_logs_last_word()
    {
        _f.Server.Faults = _ => RedcapFaultKind.ServerError;
        Directory.CreateDirectory(Run.File(OfflineStore.data_path));
        // A plain file at the state folder's path blocks the fallback as well, since no file can
        // be created beneath it. Together with the folder at the data file's path, this leaves the
        // record nowhere to go.
        File.WriteAllText(Run.Host.Options.Paths.StateDir, "a file where the state folder belongs");
        _f.SubmitAndWait(_f.Form(("ashlock_attempt", "1")));
        Run.Host.Quit();
        // The error has to be the very last line, so nothing logged later during the exit may
        // follow it.
        Assert.StartsWith("1 record(s) could not be stored anywhere", Run.Lines[^1].Message);
        Assert.Equal(LogType.Error, Run.Lines[^1].Type);
    }

    public void Dispose() => _f.Dispose();
}
