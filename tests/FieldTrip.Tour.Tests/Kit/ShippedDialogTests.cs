/*
 * Loads shipped scenes into a headless host and checks how the Back button, the leave dialog and
 * the head-up menu work together there. At builds the host and starts a scene, PressBack simulates
 * one full press, and the tests then look up objects by their scene paths. These paths and the
 * scene names are part of what is tested, so renaming an object in the content breaks a test here.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Kit;
using FieldTrip.Tour.Navigation;
using RenderMode = FieldTrip.Engine.UI.RenderMode;

namespace FieldTrip.Tour.Tests.Kit;

/// <summary>The leave dialog as the shipped scenes place it, through the real scene manager.</summary>
public class ShippedDialogTests
{
    private static string ContentRoot() => ShippedContent.Root();

    private static GameHost At(string scene)
    {
        var registry = ShippedContent.Registry;
        var source = new ContentSceneSource(ContentRoot(), registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, ContentRoot()));
        // Set before the scene loads, because its players may ask for a decoder as soon as they
        // start. Each scripted movie has 15 * 30 = 450 frames.
        MediaBackends.For(host).CreateVideo = () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        host.Scenes.LoadScene(scene);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so two calls in a row count as
    /// two separate presses.
    /// </summary>
    private static void PressBack(GameHost host)
    {
        var input = InputModel.For(host);
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, false);
        host.Step();
    }

    [Theory]
    [InlineData("UPPERDAM")]
    [InlineData("KEELHAVEN3")]
    [InlineData("POSTtest")]
    public void Back_opens_the_leave_dialog_over_everything_and_no_returns_to_the_trip(string scene)
    {
        using var host = At(scene);
        var manager = host.FindObjectOfType<DialogManager>()!;
        PressBack(host);
        Assert.Equal("Alert", manager.OpenDialogName);
        var canvas = host.Find("Tour/Dialogs/Alert")!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        // A scene without a HUD counts as order 0, so the dialog's order must then be above 0.
        Assert.True(canvas.SortingOrder > (host.Find("HUD")?.GetComponent<Canvas>()?.SortingOrder ?? 0), "the dialog is drawn over the head-up menu");
        // Invokes the button's handler directly, without a pointer, so this covers what No does
        // and not whether it can be reached.
        host.Find("Tour/Dialogs/Alert/Panel/No")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(manager.IsOpen);
        Assert.Equal(scene, host.Scenes.ActiveScene!.Name);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void Back_closes_an_open_menu_panel_first_and_opens_the_dialog_only_after()
    {
        using var host = At("STONEFORD");
        var manager = host.FindObjectOfType<DialogManager>()!;
        host.Find("HUD")!.GetComponent<FieldTrip.Tour.Hud.ButtonToggle>()!.ToggleSettingsPanel();
        // The opened panel needs a frame to be noticed before Back is pressed; the first press is
        // then used up by closing it.
        host.Step();
        PressBack(host);
        Assert.False(manager.IsOpen);
        PressBack(host);
        Assert.True(manager.IsOpen);
    }

    [Fact]
    public void The_three_key_hides_and_shows_the_head_up_menu()
    {
        using var host = At("RIDGECUT");
        var hud = host.Find("HUD")!;
        var input = InputModel.For(host);
        // The menu starts visible, so the first press must hide it and the second show it. Each
        // pass releases the button, which makes the next one a new press.
        foreach (var expected in new[] { false, true })
        {
            input.SetControllerButton(Controller.RTouch, ControllerButton.Three, true);
            host.Step();
            input.SetControllerButton(Controller.RTouch, ControllerButton.Three, false);
            host.Step();
            Assert.Equal(expected, hud.ActiveSelf);
        }
    }

    [Fact]
    public void Yes_quits_the_trip()
    {
        using var host = At("STONEFORD");
        PressBack(host);
        host.Find("Tour/Dialogs/Alert/Panel/Yes")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(host.QuitRequested);
    }
}
