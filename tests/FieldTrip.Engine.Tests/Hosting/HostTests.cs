/*
 * Exercises the host as a whole: reading content, quitting, the session id and the two clocks.
 * Each test builds a headless host, advances it without a window, and reads its state afterwards.
 * Message capture starts before the loads, so their errors are counted.
 */
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Tests.Hosting;

public class HostTests
{
    [Fact]
    public void Text_resources_come_from_the_content_folder_and_a_missing_one_is_an_error_not_a_crash()
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        File.WriteAllText(Path.Combine(root, "resources", "DialogueSheet.csv"), "\"KEY\";en;sp");
        using var host = new GameHost(HostOptions.ForTests(contentRoot: root));
        var log = host.Messages();
        Assert.Equal("\"KEY\";en;sp", host.Resources.LoadText("DialogueSheet"));
        Assert.Null(host.Resources.LoadText("Nope"));
        // A name that climbs out of the resources folder gets the same answer as a missing one:
        // null and one logged error, which makes two in total.
        Assert.Null(host.Resources.LoadText("../../etc/passwd"));
        Assert.Equal(2, log.Count(l => l.StartsWith("Error")));
        // Only the path is checked; no such file is created here.
        Assert.Equal(Path.Combine(root, "generated", "StreamingAssets", "intro.mp4"), host.Resources.StreamingAsset("intro.mp4"));
    }

    [Fact]
    public void Quit_ends_a_headless_run_and_the_session_id_is_in_the_preferences()
    {
        using var host = Hosts.With(("A", _ => { }));
        Assert.Equal(host.SessionId, host.Prefs.GetString(GameHost.PlayerSessionKey));
        Assert.NotEmpty(host.SessionId);
        host.Scheduler.DelayedCall(1f, host.Quit);
        // Ten seconds are asked for, but game time stops near 1 because the delayed quit ends the
        // run early.
        host.RunFor(10);
        Assert.True(host.QuitRequested);
        Assert.InRange(host.Time.GameTime, 0.99, 1.05);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_unscaled_time()
    {
        using var host = Hosts.With(("A", _ => { }));
        host.Step();
        host.Time.TimeScale = 0.5f;
        // The run length counts unscaled seconds, so two of them at scale 0.5 give one second of
        // game time.
        host.RunFor(2);
        Assert.InRange(host.Time.GameTime, 0.99, 1.01);
        Assert.InRange(host.Time.UnscaledTime, 1.99, 2.01);
    }
}
