/*
 * Checks the text of ProgressBar.Line and the lines a whole Start, Advance and Finish sequence
 * writes to a log that is not redrawn.
 */
using FieldTrip.ContentGen.Generation;

namespace FieldTrip.ContentGen.Tests;

public class ProgressBarTests
{
    /// <summary>
    /// One of 4 fills 2 of 8 cells, and an empty item leaves no space at the end.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "", "contentgen: [........] 0/4")]
    [InlineData(1, 4, "panoramas/RIDGECUT.jpg", "contentgen: [##......] 1/4 panoramas/RIDGECUT.jpg")]
    [InlineData(4, 4, "ui/map.png", "contentgen: [########] 4/4 ui/map.png")]
    public void The_bar_fills_with_the_outputs_made(int done, int total, string item, string line) =>
        Assert.Equal(line, ProgressBar.Line(done, total, item, 8));

    [Fact]
    public void Into_a_log_file_the_bar_writes_a_line_at_each_tenth_not_each_output()
    {
        var log = new StringWriter();
        var bar = new ProgressBar(log, redraw: false, width: 10);
        bar.Start(100);
        for (var i = 0; i < 100; i++) bar.Advance($"out{i}");
        bar.Finish();

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("contentgen: [..........] 0/100", lines[0]);
        Assert.Equal("contentgen: [#.........] 10/100 out9", lines[1]);
        Assert.Equal("contentgen: [##########] 100/100 out99", lines[^1]);
        // The line at 0 plus one for each of the ten tenths; Finish must not add another.
        Assert.Equal(11, lines.Length);
    }
}
