using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Window;

/// <summary>Where the frame rate comes from: the environment, the settings file, the display.</summary>
public class FrameRateSettingTests
{
    [Theory]
    [InlineData(null, null, null, false)]               // nothing set: the display's rate
    [InlineData(null, "{ \"FPS\": 30 }", 30, false)]
    [InlineData(null, "{ \"FPS\": 0 }", 0, false)]      // 0: not held
    [InlineData("45", "{ \"FPS\": 30 }", 45, false)]    // the environment wins
    [InlineData("fast", "{ \"FPS\": 30 }", 30, true)]   // a bad variable is reported, the file still read
    [InlineData(null, "{ \"FPS\": -5 }", null, true)]
    [InlineData(null, "{ \"FPS\": \"60\" }", null, true)]
    [InlineData(null, "{ FPS: ", null, true)]           // not JSON
    [InlineData(null, "{ \"Other\": 1 }", null, false)]
    public void The_rate_asked_for_is_read_and_a_bad_one_is_reported(string? environment, string? file, int? expected, bool reported)
    {
        var dir = Directory.CreateTempSubdirectory("fieldtrip-display-").FullName;
        try
        {
            if (file is not null) File.WriteAllText(Path.Combine(dir, DisplaySettings.FileName), file);

            var rate = DisplaySettings.FrameRate(dir, out var problem, environment ?? "");

            Assert.Equal(expected, rate);
            Assert.Equal(reported, problem is not null);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 60)]       // the display did not say
    [InlineData(-1, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    [InlineData(100000, 60)]  // not a refresh rate
    public void A_display_that_does_not_say_its_rate_gets_60(int refresh, int expected) =>
        Assert.Equal(expected, FramePacer.ForDisplay(refresh));
}
