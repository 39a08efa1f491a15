/*
 * Exercises DialogManager in a small room built in code, where canvases at different depths show
 * what a ray from the viewer can reach. Room builds and starts the host, and the tests then open
 * dialogs by button or by call and read the result through Hit, RaycasterOn and the manager's own
 * state. An open dialog takes the other hit-testers out of play, and closing brings back only
 * those that were on before. Further tests cover the dialog's placement relative to the head, the
 * panels that block opening, and the interplay with InputAlphaWatcher.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Kit;

namespace FieldTrip.Tour.Tests.Kit;

public class DialogTests
{
    // A camera at the origin looking north; a panel 2 m ahead, a dialog 1.5 m ahead (nearer), a
    // second canvas whose hit-tester starts off, and a 3D box with the physics hit-tester.
    private static GameHost Room(bool withPhysics = true, bool dialogAnimator = false)
    {
        var source = new CodeSceneSource();
        source.Add("Room", scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            if (withPhysics) camera.AddComponent<PhysicsRaycaster>();
            Canvas(scene, "Panel", 2f);
            Canvas(scene, "Spare", 2.5f).GetComponent<CanvasRaycaster>()!.Enabled = false;
            var dialog = Canvas(scene, "Alert", 1.5f);
            // Without an animator the dialog starts inactive and the manager has to switch the
            // object itself; with one it is active from the start and only the animator's isOpen
            // flag tells open from closed.
            dialog.SetActive(dialogAnimator);
            scene.CreateObject("Toggle").AddComponent<VisibilityToggle>();
            var manager = scene.CreateObject("Dialogs").AddComponent<DialogManager>();
            manager.dialogs.Add(new DialogManager.DialogDefinition
            {
                name = "Alert",
                transform = dialog.Transform,
                animator = dialogAnimator ? Animated(dialog) : null,
            });
            manager.overlayAnimator = Animated(scene.CreateObject("Overlay"));
            manager.openButton = ControllerButton.Back;
            manager.openController = Controller.Active;
        });
        var host = new GameHost(HostOptions.ForTests(source, ["Room"]));
        host.Scenes.LoadScene("Room");
        // Two frames let the scene's components start before a test touches them.
        host.RunFrames(2);
        return host;
    }

    private static Animator Animated(GameObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Preset = AnimatorPreset.OpenClose;
        return animator;
    }

    /// <summary>
    /// Builds a world-space canvas: 100 units at a scale of 0.01 make a panel 1 m square, facing
    /// the ray that Hit casts along the z axis.
    /// </summary>
    private static GameObject Canvas(Scene scene, string name, float z)
    {
        var canvas = scene.CreateObject(name);
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        canvas.Transform.LocalPosition = new Vector3(0, 0, z);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvas.AddComponent<Image>();
        canvas.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Casts from the origin, where the camera stands, straight ahead, and gives the name of the
    /// nearest object hit, or null when nothing is hit. The query bypasses the mouse and
    /// controllers, so it needs no frame to run first.
    /// </summary>
    private static string? Hit(GameHost host)
    {
        var hit = EventSystem.For(host).RaycastNearest(new PointerQuery(new Ray(Vector3.Zero, Vector3.UnitZ), default, false, null));
        return hit.GameObject?.Name;
    }

    private static DialogManager Manager(GameHost host) => host.FindObjectOfType<DialogManager>()!;

    private static bool RaycasterOn(GameHost host, string name) => host.Find(name)!.GetComponent<CanvasRaycaster>()!.Enabled;

    [Fact]
    public void While_the_dialog_is_open_the_ray_reaches_only_the_dialog_and_close_restores_what_was_on()
    {
        using var host = Room();
        Assert.Equal("Panel", Hit(host));
        InputModel.For(host).SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        host.Step();
        Assert.Equal("Alert", Manager(host).OpenDialogName);
        // Alert is nearer than Panel (1.5 m against 2 m) and would win this ray anyway, so the
        // checks that follow on the hit-testers are what prove the rest is shut off.
        Assert.Equal("Alert", Hit(host));
        Assert.False(RaycasterOn(host, "Panel"));
        Assert.False(host.FindObjectOfType<PhysicsRaycaster>()!.Enabled);
        Assert.False(host.FindObjectOfType<VisibilityToggle>()!.Enabled);
        Assert.True(host.Find("Overlay")!.GetComponent<Animator>()!.GetBool("isOpen"));

        // No frame runs after Close, so everything checked below must be restored within the call
        // itself.
        Manager(host).Close();
        Assert.Equal("Panel", Hit(host));
        Assert.True(RaycasterOn(host, "Panel"));
        Assert.False(RaycasterOn(host, "Spare")); // off before the dialog opened: stays off
        Assert.True(host.FindObjectOfType<PhysicsRaycaster>()!.Enabled);
        Assert.True(host.FindObjectOfType<VisibilityToggle>()!.Enabled);
        // A dialog that has no animator is hidden by deactivating its object.
        Assert.False(Manager(host).dialogs[0].transform!.GameObject.ActiveSelf);
        Assert.False(host.Find("Overlay")!.GetComponent<Animator>()!.GetBool("isOpen"));
    }

    [Fact]
    public void A_second_open_an_unknown_name_and_a_close_when_idle_change_nothing()
    {
        using var host = Room();
        var manager = Manager(host);
        // Closing with nothing open and opening a name that is not in the list must both leave the
        // manager idle, without an exception.
        manager.Close();
        manager.Open("Nope");
        Assert.False(manager.IsOpen);
        // The second definition reuses the Spare canvas, whose hit-tester is off. If the second
        // Open took effect, the open name would change to Other.
        manager.dialogs.Add(new DialogManager.DialogDefinition { name = "Other", transform = host.Find("Spare")!.Transform });
        manager.Open("Alert");
        manager.Open("Other");
        Assert.Equal("Alert", manager.OpenDialogName);
        Assert.False(RaycasterOn(host, "Spare"));
    }

    [Fact]
    public void Without_a_physics_hit_tester_the_dialog_still_opens_with_a_warning()
    {
        using var host = Room(withPhysics: false);
        var warnings = new List<string>();
        // Subscribed after Room has run its first frames, so only warnings raised from Open
        // onwards are collected.
        host.Log.MessageReceived += e => { if (e.Type == FieldTrip.Engine.Logging.LogType.Warning) warnings.Add(e.Message); };
        Manager(host).Open("Alert");
        Assert.True(Manager(host).IsOpen);
        Assert.Contains(warnings, w => w.Contains("physics", StringComparison.Ordinal));
        Assert.Equal("Alert", Hit(host));
    }

    [Fact]
    public void A_dialog_with_an_animator_stays_active_and_takes_no_ray_once_closed()
    {
        using var host = Room(dialogAnimator: true);
        var manager = Manager(host);
        manager.Open("Alert");
        Assert.True(host.Find("Alert")!.GetComponent<Animator>()!.GetBool("isOpen"));
        manager.Close();
        Assert.False(host.Find("Alert")!.GetComponent<Animator>()!.GetBool("isOpen"));
        // Alert's object is nearer than Panel, so the ray can reach Panel only if the closed
        // dialog no longer takes hits.
        Assert.Equal("Panel", Hit(host));
    }

    [Fact]
    public void The_open_dialog_follows_the_head_position_and_turns_only_when_following_the_head()
    {
        using var host = Room();
        var manager = Manager(host);
        var head = host.Find("Main Camera")!.Transform;
        manager.headAnchor = head;
        // The head is pitched 20 degrees and turned 90; the dialog must take over the turn but
        // stay level, so its pitch is expected to be 0.
        head.EulerAngles = new Vector3(20, 90, 0);
        manager.Open("Alert");
        var dialog = host.Find("Alert")!.Transform;
        Assert.Equal(90, dialog.EulerAngles.Y, 2);
        Assert.Equal(0, dialog.EulerAngles.X, 2);
        // Moving and turning the head together separates the two rules: the position is copied on
        // the next frame, while the turn stays at the 90 degrees it had on opening.
        head.Position = new Vector3(1, 2, 3);
        head.EulerAngles = new Vector3(0, 180, 0);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), dialog.Position);
        Assert.Equal(90, dialog.EulerAngles.Y, 2);
        manager.FollowHeadYES();
        host.RunFrames(10);
        // The head is at 180 and the dialog started at 90. After ten frames it must have begun to
        // turn without having snapped round, hence a range well short of 180.
        Assert.InRange(dialog.EulerAngles.Y, 91, 120);
    }

    [Fact]
    public void Esc_does_not_open_the_dialog_while_a_panel_it_waits_for_is_open()
    {
        using var host = Room();
        var manager = Manager(host);
        var panel = host.Find("Spare")!;
        manager.openBlockers.Add(panel);
        // This frame lets the manager see the panel open. By the time the press is handled the
        // panel is already inactive, so the manager has to go by what it saw earlier.
        host.Step();
        var input = InputModel.For(host);
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        panel.SetActive(false); // the panel's own Esc handler closes it in the same frame
        host.Step();
        Assert.False(manager.IsOpen);
        // Back must be let go for a frame, or the button would simply still be held and the next
        // call would not be a new press.
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, false);
        host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        host.Step();
        Assert.True(manager.IsOpen);
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, false);
        host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        host.Step();
        Assert.False(manager.IsOpen); // back again goes back to the trip
    }

    [Fact]
    public void After_close_an_alpha_watcher_keeps_an_invisible_canvas_out_of_the_ray()
    {
        using var host = Room();
        var panel = host.Find("Panel")!;
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<InputAlphaWatcher>();
        // One frame with the panel visible lets the watcher start before the dialog takes over the
        // hit-testers.
        host.Step();
        Manager(host).Open("Alert");
        group.Alpha = 0f;
        host.Step();
        Manager(host).Close();
        // Panel's hit-tester was on before the dialog opened, so a plain restore would turn it on
        // again. No frame runs between Close and this check, so the alpha of 0 must already count
        // in the restore.
        Assert.False(RaycasterOn(host, "Panel"));
        group.Alpha = 0.5f;
        host.Step();
        Assert.True(RaycasterOn(host, "Panel"));
    }
}
