/*
 * Exercises the feedback components on a button in a small world-space scene, driven by a
 * simulated ray instead of a real pointer. A test creates a stage, loads the scene, attaches the
 * component under test to the shared button, then sends rays or calls the component's methods and
 * checks the resulting size, colour, visibility or narration key. Loading must come first, because
 * the helpers look the button up in the running scene. Each test builds its own stage and disposes
 * it, and the collection attribute keeps these tests from running in parallel with others in the
 * same collection.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.ButtonFeedback;
using FieldTrip.Tour.Localization;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.ButtonFeedback;

/// <summary>The feedback behaviours under a hand's ray through the event system: what entering changes, leaving and clicking undo.</summary>
[Collection(SharedStateCollection.Name)]
public class ButtonFeedbackTests
{
    // A camera at the origin, a world canvas 2 m ahead (1 UI unit = 1 cm), a button at its centre
    // and a narration panel over the small sheet beside it.
    private static void Panel(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        canvas.Transform.LocalPosition = new Vector3(0, 0, 2);
        // At this scale the 400 by 200 canvas measures 4 m by 2 m, so a ray from the origin
        // straight ahead meets its centre, where the button is.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvas.AddComponent<CanvasRaycaster>();
        var button = scene.CreateObject("Button", canvas.Transform);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(60, 30);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = scene.CreateObject("Label", button.Transform);
        // Label and icons ignore rays, so the button's own image is what the central ray lands on.
        label.AddComponent<Text>().RaycastTarget = false;
        foreach (var icon in new[] { "SoundOn", "SoundOff" })
            scene.CreateObject(icon, button.Transform).AddComponent<Image>().RaycastTarget = false;
        var balloon = scene.CreateObject("Balloon", canvas.Transform);
        // 150 units is 1.5 m to the side, well clear of the button's half width of 30 units, so
        // the central ray cannot touch the balloon directly.
        balloon.AddComponent<RectTransform>().AnchoredPosition = new Vector2(150, 0);
        balloon.AddComponent<Image>();
        balloon.AddComponent<Button>();
        NarrationStage.Panel(scene, "Narration", "\"stone_1\"");
    }

    private static Stage Create() => new(new Dictionary<string, string> { ["DialogueSheet"] = NarrationStage.Sheet }, ("STONEFORD", Panel));

    private static GameObject Button(Stage stage) => stage.Host.Find("Canvas/Button")!;

    /// <summary>
    /// Attaches the component, applies the setter, and only then steps a frame, so the fields are
    /// already filled in when that frame runs. Tests that set nothing rely on the component's
    /// defaults.
    /// </summary>
    private static T Add<T>(Stage stage, Action<T>? set = null) where T : Component, new()
    {
        var c = Button(stage).AddComponent<T>();
        set?.Invoke(c);
        stage.Host.Step();
        return c;
    }

    private static void Enter(Stage stage) => Ray(stage, Vector3.UnitZ, held: false);

    /// <summary>
    /// A ray straight up runs parallel to the canvas and never meets it, so the pointer is over
    /// nothing.
    /// </summary>
    private static void Leave(Stage stage) => Ray(stage, Vector3.UnitY, held: false);

    /// <summary>
    /// Press and release are two separate frames on the same spot. The pointer is still over the
    /// button afterwards, so a following click brings no new entry unless Leave is called between
    /// them.
    /// </summary>
    private static void Click(Stage stage)
    {
        Ray(stage, Vector3.UnitZ, held: true);
        Ray(stage, Vector3.UnitZ, held: false);
    }

    /// <summary>
    /// Feeds one pointer, id 0, to the event system and then steps a frame. Keeping the same id
    /// lets successive calls read as one pointer moving, pressing and releasing.
    /// </summary>
    private static void Ray(Stage stage, Vector3 direction, bool held)
    {
        EventSystem.For(stage.Host).Process(0, new Ray(Vector3.Zero, direction), held);
        stage.Host.Step();
    }

    [Fact]
    public void Scaling_grows_from_the_scale_it_started_with_and_leaving_restores_it()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        // Set before the component is added, so that 2 rather than 1 is the scale it starts from.
        Button(stage).Transform.LocalScale = new Vector3(2);
        Add<ButtonScaling>(stage);
        Enter(stage);
        Enter(stage);
        // 2 grown by a tenth is 2.2; compounding on the second Enter would give 2.42. The
        // tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(new Vector3(2.2f), Button(stage).Transform.LocalScale) < 1e-5f);
        Leave(stage);
        Assert.Equal(new Vector3(2), Button(stage).Transform.LocalScale);
    }

    [Fact]
    public void Resize_grows_once_however_often_entered_and_leaving_or_clicking_undoes_it_once()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var rect = Button(stage).GetComponent<RectTransform>()!;
        var resize = Add<ButtonResize>(stage, r => r.resize2 = new Vector2(20, 10));
        var steps = new List<Vector2>();
        Enter(stage);
        Enter(stage);
        steps.Add(rect.SizeDelta);
        Leave(stage);
        steps.Add(rect.SizeDelta);
        Enter(stage);
        // This click undoes the growth from 80 by 40 to 60 by 30. The next one finds nothing left
        // to undo, so the size must not drop to 40 by 20.
        Click(stage);
        steps.Add(rect.SizeDelta);
        Click(stage);
        steps.Add(rect.SizeDelta);
        Assert.Equal([new Vector2(80, 40), new Vector2(60, 30), new Vector2(60, 30), new Vector2(60, 30)], steps);

        resize.iconGROW();
        resize.iconGROW();
        // Called directly, the grow method has no once-only guard: 60 by 30 plus twice 20 by 10 is
        // 100 by 50.
        Assert.Equal(new Vector2(100, 50), rect.SizeDelta);
        // Five shrinks already bring 100 by 50 to zero; the other three would give -60 by -30
        // without the floor at zero.
        for (var i = 0; i < 8; i++) resize.iconSHRINK();
        for (var i = 0; i < 3; i++) resize.textSHRINK();
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        var label = Button(stage).GetComponentInChildren<Text>()!;
        Assert.Equal(1f, label.FontSize);
        resize.textGROW();
        // The font size stops at 1, and one growth step of 15 from there gives 16.
        Assert.Equal(16f, label.FontSize);
        // Lets frames run with the button at zero size, which must not throw.
        stage.Host.RunFrames(2);
    }

    [Fact]
    public void A_sound_icon_passes_the_pointer_to_its_balloon_turns_gold_under_it_and_swaps_on_each_click()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var balloon = stage.Host.Find("Canvas/Balloon")!.GetComponent<Button>()!;
        var clicks = 0;
        balloon.OnClick.AddListener(() => clicks++);
        var on = stage.Host.Find("Canvas/Button/SoundOn")!.GetComponent<Image>()!;
        var off = stage.Host.Find("Canvas/Button/SoundOff")!.GetComponent<Image>()!;
        Add<ConvoPlay>(stage, c => (c.convoBalloon, c.soundON, c.soundOFF) = (balloon, on, off));
        Assert.Equal((true, false), (on.Enabled, off.Enabled));

        Enter(stage);
        Assert.Equal((FeedbackColors.Gold, FeedbackColors.Gold), (on.Color, off.Color));
        // The ray is on the button, not the balloon, so this state can only come from the
        // component passing the event on.
        Assert.Equal(SelectionState.Highlighted, balloon.CurrentState);
        Leave(stage);
        Assert.Equal((FeedbackColors.DarkBrown, FeedbackColors.DarkBrown), (on.Color, off.Color));
        Assert.Equal(SelectionState.Normal, balloon.CurrentState);
        Click(stage);
        Assert.Equal((false, true, 1), (on.Enabled, off.Enabled, clicks));
        Click(stage);
        Assert.Equal((true, false, 2), (on.Enabled, off.Enabled, clicks));
    }

    /// <summary>
    /// Entering moves the key from stone_1 to stone_2 and leaving moves it to stone_3E. With no
    /// panel assigned, the events must pass without error and leave the key alone. The inner quotes
    /// are part of the key.
    /// </summary>
    [Theory]
    [InlineData(true, "\"stone_3E\"")]
    [InlineData(false, "\"stone_1\"")]
    public void Hovering_advances_the_narration_on_entering_and_again_on_leaving(bool withPanel, string key)
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        Add<ButtonHoverEffect>(stage, h => h.textLocalizerUI = withPanel ? panel : null);
        Enter(stage);
        Leave(stage);
        Assert.Equal(key, panel.key);
    }

    [Theory]
    [InlineData(true, "\"stone_2\"")]
    [InlineData(false, "\"stone_1\"")]
    public void A_click_handler_advances_the_narration_once(bool withPanel, string key)
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        Add<ButtonClickHandler>(stage, h => h.textLocalizerUI = withPanel ? panel : null);
        Click(stage);
        Assert.Equal(key, panel.key);
    }

    [Fact]
    public void Delay_shows_continue_two_seconds_after_start_and_exit_alone_two_seconds_after_it_is_asked_for()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var panel = stage.Panel();
        var delay = Add<ButtonDelay>(stage, d => (d.continueButton, d.exitButton) = (panel.Continuebutton, panel.Exitbutton));
        // Two characters stand for the continue and exit buttons, in that order, with a dash for
        // one that is hidden.
        Assert.Equal("--", panel.Buttons());
        stage.Host.RunFor(2.05);
        Assert.Equal("C-", panel.Buttons());

        delay.StartContinue();
        stage.Host.RunFor(0.5);
        // Asked for while continue is still 1.5 s away, so the pending continue has to be dropped.
        delay.StartExit();
        Assert.Equal("--", panel.Buttons());
        stage.Host.RunFor(1.9);
        // 2.4 s after StartContinue and 1.9 s after StartExit: continue would be showing by now
        // had it not been cancelled, and exit is not yet due.
        Assert.Equal("--", panel.Buttons());
        stage.Host.RunFor(0.2);
        Assert.Equal("-E", panel.Buttons());
        stage.Host.RunFor(2);
        Assert.Equal("-E", panel.Buttons());
    }

    [Fact]
    public void The_submit_button_becomes_continue_and_then_every_press_closes_the_tablet_even_when_reopened()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var scene = stage.Host.Scenes.ActiveScene!;
        var tablet = scene.CreateObject("Tablet");
        var narration = scene.CreateObject("NarrationBox");
        narration.SetActive(false);
        var label = Button(stage).GetComponentInChildren<Text>()!;
        label.Value = "Submit";
        var change = Add<buttonChange>(stage, b => (b.tabletPanel, b.narrationPanel, b.submitButton, b.displayText) = (tablet, narration, Button(stage).GetComponent<Button>(), label));

        change.changeAppearance();
        // The first call only changes the button's look; the tablet stays open and the narration
        // hidden.
        Assert.Equal(("Continue", Color.White, true, false), (label.Value, label.Color, tablet.ActiveSelf, narration.ActiveSelf));
        var colours = Button(stage).GetComponent<Button>()!.Colors;
        // Comparing the whole block also proves that the other colours keep their defaults.
        Assert.Equal(ColorBlock.Default with { NormalColor = FeedbackColors.ContinueGreen, SelectedColor = FeedbackColors.ContinueGreen }, colours);
        change.changeAppearance();
        Assert.Equal((false, true), (tablet.ActiveSelf, narration.ActiveSelf));
        // Reopens the tablet by hand to show that the button stays in its continue role: the third
        // call closes it again instead of repeating the first change.
        tablet.SetActive(true);
        narration.SetActive(false);
        change.changeAppearance();
        Assert.Equal((false, true), (tablet.ActiveSelf, narration.ActiveSelf));
    }

    [Fact]
    public void A_panel_doubles_once_and_halves_once()
    {
        using var stage = Create();
        stage.Load("STONEFORD");
        var resize = Add<PanelResize>(stage);
        var scales = new List<float>();
        foreach (var step in new Action[] { resize.LargerCanvas, resize.LargerCanvas, resize.SmallerCanvas, resize.SmallerCanvas })
        {
            step();
            scales.Add(Button(stage).Transform.LocalScale.X);
        }
        // From a scale of 1, the repeated calls must not reach 4 or fall to 0.5.
        Assert.Equal([2f, 2f, 1f, 1f], scales);
    }
}
