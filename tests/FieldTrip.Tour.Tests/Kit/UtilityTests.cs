/*
 * Covers small kit components one at a time, each on a bare host with no scene content: the log
 * console, the thumbstick panel mover, haptics, the alpha watcher and the display settings. The
 * tests set input or properties, advance the host by frames or by simulated seconds, and read the
 * component's visible result. Only the console tests share a setup, the Console method, which
 * hands back the host for the caller to dispose.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Kit;

namespace FieldTrip.Tour.Tests.Kit;

public class UtilityTests
{

    private static (GameHost Host, HUDConsole Console, Text Label) Console(bool researcher = true)
    {
        var host = new GameHost(HostOptions.ForTests());
        // The researcher switch is set before the console exists and the text field before the
        // first frame, so both are in place when the component starts.
        ResearcherConsole.For(host).Enabled = researcher;
        var obj = host.CreateObject("Console");
        var label = obj.AddComponent<Text>();
        var console = obj.AddComponent<HUDConsole>();
        console.textField = label;
        host.RunFrames(2);
        return (host, console, label);
    }

    [Fact]
    public void The_console_shows_the_newest_line_first_literally_and_cut_to_its_size()
    {
        var (host, console, label) = Console();
        // The host came out of a tuple, so this declaration is what disposes it at the end of the
        // test.
        using var _ = host;
        host.Log.Log("a");
        host.Log.Log("<color=red>b</color>");
        host.Step();
        // Markup in a log line must appear as typed, which is why rich text is off on the label.
        Assert.Equal("[Log] <color=red>b</color>\n[Log] a\n", label.Value);
        Assert.False(label.RichText);
        // One line "[Warning] 0123456789" with its line break is 21 characters, so 300 of them
        // make 6300, enough to overflow the console. The cut falls on the old end, since the
        // newest line must still be whole at the start.
        for (var i = 0; i < 300; i++) host.Log.Warning("0123456789");
        host.Step();
        Assert.Equal(HUDConsole.MAX_SIZE, console.FullLog.Length);
        Assert.StartsWith("[Warning] 0123456789\n", console.FullLog, StringComparison.Ordinal);
        console.ClearLog();
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void The_console_takes_lines_from_other_threads_on_the_main_loop_and_scrubs_endpoints()
    {
        var (host, console, label) = Console();
        using var _ = host;
        var worker = new Thread(() => host.Log.Error("connect failed to redcap.example.org:443"));
        worker.Start();
        // Joining first makes sure the line has been logged, so an empty label shows that it is
        // waiting for the main loop and not that the thread is late.
        worker.Join();
        Assert.Equal("", label.Value);
        host.Step();
        Assert.Equal("[Error] connect failed to [endpoint]\n", console.FullLog);
    }

    [Fact]
    public void A_participant_run_has_no_console()
    {
        var (host, console, label) = Console(researcher: false);
        using var _ = host;
        host.Log.Log("Response from REDCap: secret answer");
        // Without researcher mode the console object deactivates itself and the label stays empty,
        // so logged text is not put in front of a participant.
        host.Step();
        Assert.False(console.GameObject.ActiveSelf);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void A_thumbstick_held_still_does_not_move_the_panel_and_depth_stops_at_its_limits()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var mover = host.CreateObject("Panel").AddComponent<DMMMover>();
        var label = host.CreateObject("Label").AddComponent<Text>();
        mover.textOutput = label;
        host.RunFrames(2);
        Assert.Equal("1.000", label.Value);
        var input = InputModel.For(host);
        input.SetThumbstick(Controller.RTouch, true, new Vector2(0, 1));
        // The change of the stick from rest to full moves the panel from 1.0 to 1.2 in this 0.1 s
        // step; the 30 frames that follow with the same value add nothing.
        host.Step(0.1);
        Assert.Equal(1.2f, mover.Distance, 3);
        host.RunFrames(30, 0.1);                  // held still at full deflection
        Assert.Equal(1.2f, mover.Distance, 3);
        // The stick value changes on each pass, because a held value would not move the panel.
        // One-second steps drive it well past the near limit, where it stops at 0.3.
        for (var v = -0.1f; v >= -1f; v -= 0.1f)
        {
            input.SetThumbstick(Controller.RTouch, true, new Vector2(0, v));
            host.Step(1);
        }
        Assert.Equal(0.3f, mover.Distance, 3);
        // The scale follows the distance, 0.3 * 0.001 = 0.0003, so the panel keeps its apparent
        // size as it moves.
        Assert.Equal(new Vector3(0.0003f), mover.Transform.LocalScale);
        Assert.Equal(0.3f, mover.Transform.LocalPosition.Z, 4);
        Assert.Equal("0.300", label.Value);
    }

    [Fact]
    public void Haptics_vibrate_for_the_event_duration_and_an_enter_event_of_zero_length_does_nothing()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var haptics = host.CreateObject("Button").AddComponent<InputEventHaptics>();
        haptics.onEnter = new InputEventHaptics.HapticsEvent { duration = 0, amplitude = 1, frequency = 1 };
        haptics.onDown = new InputEventHaptics.HapticsEvent { duration = 0.25f, amplitude = 0.6f, frequency = 0.3f, controller = Controller.RTouch };
        host.RunFrames(2);
        var input = InputModel.For(host);
        // The handlers are called directly with null event data, which works only as long as they
        // do not read it.
        haptics.OnPointerEnter(null!);
        Assert.False(input.GetVibration().IsOn);
        haptics.OnPointerDown(null!);
        // The vibration is started without an end, and the component stops it itself: with a
        // duration of 0.25 s it is still on after 0.2 s and off after 0.3 s.
        Assert.Equal(new Vibration(0.3f, 0.6f, double.PositiveInfinity), input.GetVibration());
        host.RunFor(0.2);
        Assert.True(input.GetVibration().IsOn);
        host.RunFor(0.1);
        Assert.False(input.GetVibration().IsOn);
        haptics.OnPointerDown(null!);
        // Disabling the component in mid-vibration must stop it at once, with no frame in between.
        haptics.Enabled = false;
        Assert.False(input.GetVibration().IsOn);
    }

    [Fact]
    public void An_alpha_watcher_switches_the_hit_tester_in_the_frames_alpha_reaches_and_leaves_zero()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var obj = host.CreateObject("Panel");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        var group = obj.AddComponent<CanvasGroup>();
        var raycaster = obj.AddComponent<CanvasRaycaster>();
        obj.AddComponent<InputAlphaWatcher>();
        host.RunFrames(2);
        // The limit is zero itself: 0.01 still takes hits and 0 does not. The repeated 0 checks
        // that the hit-tester stays off in a frame where alpha has not changed.
        foreach (var (alpha, on) in new[] { (0.5f, true), (0.01f, true), (0f, false), (0f, false), (0.02f, true) })
        {
            group.Alpha = alpha;
            host.Step();
            Assert.True(on == raycaster.Enabled, $"alpha {alpha}");
        }
    }

    /// <summary>
    /// Requests are held between 0.5 and 2, so 0 and -3 give 0.5 and 7 gives 2. NaN would pass
    /// through an ordinary clamp unchanged, so it needs its own case and falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(7f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_is_clamped(float asked, float applied)
    {
        using var host = new GameHost(HostOptions.ForTests());
        host.CreateObject("Settings").AddComponent<VisualSettings>().SetRenderScale(asked);
        Assert.Equal(applied, DisplaySettings.For(host).RenderScale);
    }

    /// <summary>
    /// A count between two supported ones goes down, so 3 gives 2; 64 is capped at 8, and 1 or a
    /// negative number turns anti-aliasing off.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 4)]
    [InlineData(3, 2)]
    [InlineData(64, 8)]
    [InlineData(-1, 0)]
    public void Anti_aliasing_takes_one_of_the_sample_counts(int asked, int samples)
    {
        using var host = new GameHost(HostOptions.ForTests());
        host.CreateObject("Settings").AddComponent<VisualSettings>().SetAntialiasing(asked);
        Assert.Equal(samples, DisplaySettings.For(host).AntiAliasing);
    }
}
