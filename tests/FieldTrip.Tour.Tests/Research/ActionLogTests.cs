/*
 * Exercises the timestamp component, which records a participant's actions as number, action,
 * station and time, and fills four form fields with them as lists separated by semicolons. Logger
 * wires a component to four fake inputs and steps the host; a test then calls operations on it,
 * and Texts refreshes the fields and reads them back. The entries belong to the run and not to one
 * component, so a second logger continues the first one's list. One test reads the journal file
 * instead of the fields.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class ActionLogTests : IDisposable
{
    private readonly ResearchHost _r = new();

    private (timestamp log, FakeInput id, FakeInput action, FakeInput station, FakeInput time) Logger(int index)
    {
        var log = _r.Add<timestamp>("Log" + index);
        var fields = (ResearchHost.Input(), ResearchHost.Input(), ResearchHost.Input(), ResearchHost.Input());
        (log.actionID, log.actionLog, log.photosphere, log.timeStamp) = fields;
        log.index = index;
        // An entry takes its time from the last frame, so a frame has to run before a test logs
        // anything.
        _r.Host.Step();
        return (log, fields.Item1, fields.Item2, fields.Item3, fields.Item4);
    }

    private static string[] Texts((timestamp log, FakeInput id, FakeInput action, FakeInput station, FakeInput time) l)
    {
        // The fields are read only after updateText has filled them from the log.
        l.log.updateText();
        return new[] { l.id.Text, l.action.Text, l.station.Text, ResearchHost.Plain(l.time.Text) };
    }

    [Fact]
    public void Before_any_action_the_form_fields_are_emptied()
    {
        var l = Logger(1);
        // The old text shows that updateText overwrites the field even when there is nothing to
        // log.
        l.id.Text = "stale";
        Assert.All(Texts(l), t => Assert.Equal(string.Empty, t));
    }

    /// <summary>
    /// Opening the journal first gives ";1", with an empty place before the separator, while
    /// continuing the narration first gives plain "1".
    /// </summary>
    [Theory]
    [InlineData(nameof(timestamp.continueOnNarration), "1", "Continue on narration", "Stoneford", "2:05:09 PM")]
    [InlineData(nameof(timestamp.openJournal), ";1", ";Open the journal", ";Stoneford", ";2:05:09 PM")]
    [InlineData(nameof(timestamp.continueQuestion), ";1", ";Continue to the next photosphere", ";Stoneford", ";2:05:09 PM")]
    public void The_first_entry_has_a_separator_unless_it_continues_the_narration(string operation, string id, string action, string station, string time)
    {
        var l = Logger(1);
        // The operation is called by name with no arguments; nameof in the data keeps the names in
        // step with the class.
        typeof(timestamp).GetMethod(operation)!.Invoke(l.log, null);
        Assert.Equal(new[] { id, action, station, time }, Texts(l));
    }

    [Fact]
    public void Entries_from_two_scenes_share_one_log_with_running_numbers()
    {
        var first = Logger(1);
        first.log.continueOnNarration();
        first.log.openJournal();
        first.log.openJournal();
        // The second logger has its own fields and station, yet its texts must hold the first
        // one's three entries before its own, numbered 4. The times are left out by taking only
        // the first three texts.
        var second = Logger(6);
        second.log.continueOnNarration();
        Assert.Equal(new[]
        {
            "1;2;3;4",
            "Continue on narration;Open the journal;Open the journal;Continue on narration",
            "Stoneford;Stoneford;Stoneford;Millbrook",
        }, Texts(second)[..3]);
    }

    [Fact]
    public void An_entry_carries_the_time_of_the_last_frame_before_it()
    {
        var l = Logger(0);
        var now = new DateTime(2026, 5, 4, 9, 0, 1);
        _r.Host.Now = () => now;
        _r.Host.Step();
        // The clock moves on 30 seconds without a step, so the entry must still read 9:00:01 and
        // not 9:00:31.
        now = now.AddSeconds(30);
        l.log.openImage();
        Assert.Equal(";9:00:01 AM", Texts(l)[3]);
    }

    [Theory]
    [InlineData(6, "Millbrook")]
    [InlineData(7, "Marketville")]
    [InlineData(8, "Keelhaven")]
    [InlineData(9, "Pre-test")]
    [InlineData(10, "Post-test")]
    [InlineData(12, "Meeting point")]
    public void Places_past_the_seven_task_stations_have_names_of_their_own(int index, string name)
    {
        var l = Logger(index);
        l.log.openJournal();
        // The separator comes first because openJournal is the first entry of the run.
        Assert.Equal(";" + name, Texts(l)[2]);
    }

    /// <summary>
    /// The two values lie just outside the station table, which runs from 0 to 15.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    public void A_station_index_outside_the_table_keeps_the_texts_aligned(int index)
    {
        var l = Logger(index);
        l.log.continueOnNarration();
        l.log.closeVideo();
        // Both entries add an empty station name, and two empty names joined give ";". That keeps
        // the station list at two places like the other three, so the entries still line up by
        // position.
        Assert.Equal(new[] { "1;2", "Continue on narration;Exit the video", ";", "2:05:09 PM;2:05:09 PM" }, Texts(l));
        Assert.Contains(_r.Lines, e => e.Type == LogType.Warning && e.Message.Contains($"index {index}"));
    }

    [Fact]
    public void Every_entry_is_journaled_to_disk_as_it_happens()
    {
        var l = Logger(2);
        l.log.continueOnNarration();
        l.log.openGallery();
        // The file is read while the run is still going and without a call to updateText, so the
        // lines must have been written by the operations themselves. Each action has its own line
        // with tabs between the parts, and no semicolons.
        Assert.Equal(new[] { "1\tContinue on narration\tRidge Cut\t2:05:09 PM", "2\tOpen the gallery\tRidge Cut\t2:05:09 PM" },
            File.ReadAllLines(ActionJournal.PathOfRun!).Select(ResearchHost.Plain));
    }

    public void Dispose() => _r.Dispose();
}
