/*
 * Checks the engine log's files on a real disk: that lines survive a killed process, how a line is
 * stamped, and which old runs are deleted. Each test case works in its own temporary directory,
 * which Dispose removes. The kill test needs a second process, the probe program, because a test
 * cannot kill itself and then look at the file. The other tests open an EngineLog in this process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Engine.Tests.Logging;

public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fieldtrip-log-").FullName;

    [Fact]
    public void A_killed_process_leaves_the_line_it_wrote_two_seconds_before()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "FieldTrip.Engine.Probe.dll");
        using var child = Process.Start(new ProcessStartInfo("dotnet", [probe, "log", _dir]) { RedirectStandardOutput = true })!;
        // Waits until the child reports in. If it exits early, ReadLine returns null and the test
        // fails here instead of at the missing file.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        // The child never closes its log, so the line must reach the file within these two seconds
        // by itself.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        child.Kill(); // SIGKILL: nothing of the process runs after this
        child.WaitForExit();

        var file = Assert.Single(Directory.GetFiles(_dir, "fieldtrip-*.log"));
        Assert.Contains("the line before the kill", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("fi-FI")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void Lines_carry_an_iso_time_with_its_offset_whatever_the_culture(string culture)
    {
        // The culture belongs to the thread, which later tests may share, so the finally block
        // puts it back.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // The log is disposed before the file is read, so its lines are complete by then.
            using (var log = new EngineLog())
            {
                log.OpenFile(_dir, DateTime.Now);
                log.Log("plain");
                log.Warning("careful");
            }
            var lines = File.ReadAllLines(Assert.Single(Directory.GetFiles(_dir)));
            Assert.Matches(IsoLine(), lines[0]);
            Assert.EndsWith(" plain", lines[0]);
            Assert.Matches(IsoLine(), lines[1]);
            Assert.EndsWith(" [warning] careful", lines[1]);
            // The stamp is 29 characters: 23 for the date and time down to milliseconds, and 6 for
            // the offset, such as +02:00.
            var stamp = DateTimeOffset.ParseExact(lines[0][..29], "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
            Assert.Equal(DateTimeOffset.Now.Offset, stamp.Offset);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(60, 50)]
    [InlineData(3, 50)]
    [InlineData(10, 1)]
    public void Only_the_newest_runs_are_kept(int earlierRuns, int kept)
    {
        var start = DateTime.UtcNow.AddDays(-1);
        for (var i = 0; i < earlierRuns; i++)
        {
            var old = Path.Combine(_dir, $"fieldtrip-run{i:000}.log");
            File.WriteAllText(old, "old run\n");
            // Write times go up by a minute per run, so a higher number means a newer file.
            File.SetLastWriteTimeUtc(old, start.AddMinutes(i));
        }
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a log");

        using var log = new EngineLog();
        log.OpenFile(_dir, DateTime.Now, kept);

        var left = Directory.GetFiles(_dir, "fieldtrip-*.log").Select(Path.GetFileName).ToHashSet();
        // The limit counts the run just opened. With 60 earlier runs and 50 kept, run011 to run059
        // stay beside the new file; with 1 kept, only the new file is left.
        var expected = Enumerable.Range(0, earlierRuns).Reverse().Take(Math.Min(earlierRuns, kept - 1)).Select(i => $"fieldtrip-run{i:000}.log")
            .Append(Path.GetFileName(log.FilePath)).ToHashSet();
        Assert.Equal(expected, left);
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ")]
    private static partial Regex IsoLine();

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
