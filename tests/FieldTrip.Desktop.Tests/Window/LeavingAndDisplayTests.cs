/*
 * Checks what a close request does at a station and at the menu, how render scale and samples are
 * read from the environment, and how arrow keys and rumble become stick and motor values. The
 * tests that close a window load shipped scenes through At; the others call the code directly and
 * need no scene.
 */
using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Input;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.Kit;

namespace FieldTrip.Desktop.Tests.Window;

public class LeavingAndDisplayTests
{
    /// <summary>
    /// The video backend is replaced before the scene loads, so players created by the scene find
    /// the scripted one, whose clips last 15 × 30 = 450 frames. Three frames then run so the scene
    /// has started before a test looks at it. The caller disposes the host.
    /// </summary>
    private static GameHost At(string scene)
    {
        var content = ShippedContentTests.ContentRoot();
        var source = new ContentSceneSource(content, AppCommands.Registry());
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
        MediaBackends.For(host).CreateVideo = () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        host.Scenes.LoadScene(scene);
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void Closing_the_window_at_a_station_asks_first_and_a_second_close_quits()
    {
        using var host = At("RIDGECUT");
        // Quits acts as well as answers: the first call opens the dialog and returns false, and
        // the second finds it open and returns true.
        Assert.False(CloseRequest.Quits(host));
        Assert.Equal(CloseRequest.DialogName, host.FindObjectOfType<DialogManager>()!.OpenDialogName);
        Assert.True(CloseRequest.Quits(host));
    }

    [Fact]
    public void Closing_the_window_at_the_menu_quits_at_once()
    {
        using var host = At("GameMenu");
        Assert.True(CloseRequest.Quits(host));
    }

    [Fact]
    public void A_script_can_press_the_window_close_button()
    {
        var script = DesktopScript.Parse("close-window\n");
        Assert.True(script.Step(0, "UPPERDAM").CloseWindow);
    }

    /// <summary>
    /// Null is a variable that is not set. A scale of 9 is held to 2 and 3 samples drop to 2, while
    /// unreadable words leave 1 and 0; these cases warn. One sample means 0, without a warning.
    /// </summary>
    [Theory]
    [InlineData("0.5", null, 0.5f, 0, false)]
    [InlineData("2", "4", 2f, 4, false)]
    [InlineData("9", "3", 2f, 2, true)]
    [InlineData("fast", "many", 1f, 0, true)]
    [InlineData(null, "1", 1f, 0, false)]
    public void The_render_scale_and_samples_a_run_starts_with_come_from_the_environment(string? scale, string? samples, float wantScale, int wantSamples, bool warns)
    {
        using var host = new GameHost(HostOptions.ForTests());
        var warnings = 0;
        host.Log.MessageReceived += e => { if (e.Type == FieldTrip.Engine.Logging.LogType.Warning) warnings++; };
        var display = FieldTrip.Engine.Rendering.DisplaySettings.For(host);
        DisplayEnvironment.Apply(display, host.Log, name => name == DisplayEnvironment.ScaleVariable ? scale : name == DisplayEnvironment.SamplesVariable ? samples : null);
        Assert.Equal(wantScale, display.RenderScale);
        Assert.Equal(wantSamples, display.AntiAliasing);
        Assert.Equal(warns, warnings > 0);
    }

    [Fact]
    public void The_arrow_keys_push_the_stick_over_in_a_quarter_second_and_let_it_back()
    {
        var stick = new KeyboardStick();
        // Each step moves the stick by 4 × 1/16 = 0.25, so the fourth reaches 1 and the fifth
        // stays there. ToArray runs all five before the release below, which starts from 1. These
        // fractions are exact in binary, so plain equality holds.
        var values = Enumerable.Range(0, 5).Select(_ => stick.Step(new Vector2(0, 1), 1 / 16f).Y).ToArray();
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], values);
        Assert.Equal(0.75f, stick.Step(Vector2.Zero, 1 / 16f).Y);
    }

    [Theory]
    [InlineData(0.5f, 0.8f, 0.8f, 0.4f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.3f, 0f, 0f, 0f)]
    public void Rumble_drives_the_heavy_motor_by_amplitude_and_the_light_one_by_frequency_too(float frequency, float amplitude, float heavy, float light)
    {
        // The heavy motor gets the amplitude and the light one amplitude × frequency, as in 0.8 ×
        // 0.5 = 0.4. Zero amplitude stills both.
        var (h, l) = GamepadRumble.Motors(new Vibration(frequency, amplitude, double.PositiveInfinity));
        Assert.Equal(heavy, h, 3);
        Assert.Equal(light, l, 3);
    }
}
