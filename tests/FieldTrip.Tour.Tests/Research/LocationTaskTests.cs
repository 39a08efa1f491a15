/*
 * Drives the location-choice, attempt-count and dropdown-scoring components on a ResearchHost and
 * checks the text they write into input fields. Each test adds a component, hands it its fields by
 * assignment and then reads those fields back. The attempt count and the scores are read only
 * after a Step of the host, while the location lists are read straight after the calls to
 * updateChange. xUnit builds the class anew for each case, so no host is shared between cases.
 */
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research.Support;

namespace FieldTrip.Tour.Tests.Research;

[Collection(ResearchCollection.Name)]
public sealed class LocationTaskTests : IDisposable
{
    private readonly ResearchHost _r = new();

    /// <summary>
    /// Counts belong to a location: in 3, 5, 3 the second 3 is listed as 2, while 5 stays at 1.
    /// Text already in the number field is kept, and the separator is then written to all three
    /// fields, hence ";1" in an empty count field. In 0, 10, 9 the first two choices leave no entry
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 3, 5, 3 }, "3;5;3", "1;1;2", "t;t;t")]
    [InlineData("7", new[] { 3 }, "7;3", ";1", ";t")]
    [InlineData("", new[] { 0, 10, 9 }, "9", "1", "t")]
    public void Choices_are_listed_with_their_counts_and_times(string before, int[] choices, string numbers, string counts, string times)
    {
        _r.Host.Now = () => new DateTime(2026, 1, 1, 10, 11, 12);
        var task = _r.Add<Prepost>("Task");
        (task.locationNumber, task.changeNumber, task.timestamp) = (ResearchHost.Input(before), ResearchHost.Input(), ResearchHost.Input());
        foreach (var c in choices) task.updateChange(c);
        Assert.Equal(numbers, task.locationNumber.Text);
        Assert.Equal(counts, task.changeNumber.Text);
        Assert.Equal(times.Replace("t", "10:11:12 AM"), ResearchHost.Plain(task.timestamp.Text));
    }

    [Fact]
    public void The_attempt_count_starts_at_one_and_each_scene_counts_on_its_own()
    {
        var first = _r.Add<attemptNum>("Attempts");
        first.attempt = ResearchHost.Input();
        _r.Host.Step();
        Assert.Equal("1", first.attempt.Text);
        first.increaseAttempt();
        first.increaseAttempt();
        _r.Host.Step();
        Assert.Equal("3", first.attempt.Text);
        // The first component has reached 3 by now, so a 1 here shows that the count is not shared
        // between components.
        var other = _r.Add<attemptNum>("Other");
        other.attempt = ResearchHost.Input();
        _r.Host.Step();
        Assert.Equal("1", other.attempt.Text);
    }

    [Fact]
    public void Scores_follow_the_current_selection_of_each_dropdown()
    {
        var scorer = _r.Add<dropdownAnswer>("Match");
        var dropdowns = Enumerable.Range(0, 7).Select(_ => new FakeDropdown()).ToArray();
        var fields = Enumerable.Range(0, 7).Select(_ => ResearchHost.Input()).ToArray();
        (scorer.dropdown1, scorer.dropdown2, scorer.dropdown3, scorer.dropdown4, scorer.dropdown5, scorer.dropdown6, scorer.dropdown7) =
            (dropdowns[0], dropdowns[1], dropdowns[2], dropdowns[3], dropdowns[4], dropdowns[5], dropdowns[6]);
        (scorer.inputfield1, scorer.inputfield2, scorer.inputfield3, scorer.inputfield4, scorer.inputfield5, scorer.inputfield6, scorer.inputfield7) =
            (fields[0], fields[1], fields[2], fields[3], fields[4], fields[5], fields[6]);
        string Scores() { _r.Host.Step(); return string.Concat(fields.Select(f => f.Text)); }

        Assert.Equal("0000000", Scores());
        dropdowns[3].Value = 7;
        Assert.Equal("0001000", Scores());
        // Moving away from the matching value takes the point back, so a score is worked out from
        // the present selection and not kept once earned.
        dropdowns[3].Value = 6;
        Assert.Equal("0000000", Scores());
        int[] key = { 3, 5, 4, 7, 2, 6, 1 };
        for (var i = 0; i < 7; i++) dropdowns[i].Value = key[i];
        Assert.Equal("1111111", Scores());
    }

    public void Dispose() => _r.Dispose();
}
