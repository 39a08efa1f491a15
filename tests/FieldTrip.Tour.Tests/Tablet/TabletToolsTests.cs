/*
 * Tests the tablet's size, distance, swing, reset, fade and keyboard use on the shipped scene.
 * TabletTrip opens the tablet and presses its buttons, and host frames or seconds are run so that
 * movement and fading can happen. Results are read from the transforms: the screen's scale, the
 * mover's Z and the bearing's heading. Most tests compare with a value taken at the start, so they
 * do not depend on where the station places the tablet.
 */
using System.Numerics;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Tablet;

namespace FieldTrip.Tour.Tests.Tablet;

/// <summary>The shipped tablet at a station, through its own buttons: size, distance, swing, reset, fade.</summary>
[Collection(Localization.SharedStateCollection.Name)]
public sealed class TabletToolsTests
{
    [Fact]
    public void Scale_and_move_steps_undo_each_other_and_a_move_is_ten_scale_steps()
    {
        using var t = new TabletTrip();
        var scale = t.ScreenScale;
        var z = t.MoverZ;
        t.PressOnScreen("Larger");
        Assert.Equal(scale.X + 0.0001f, t.ScreenScale.X, 6);
        t.PressOnScreen("Smaller");
        Assert.Equal(scale.X, t.ScreenScale.X, 7);
        t.PressOnScreen("Nearer");
        // One press moves 10 × 0.015 = 0.15 towards the participant, which lowers Z.
        Assert.Equal(z - 10 * 0.015f, t.MoverZ, 5);
        t.PressOnScreen("Farther");
        Assert.Equal(z, t.MoverZ, 5);
    }

    // Pressed far more often than the range allows, each button stops at the scene's bound, so the
    // tablet never shrinks to nothing, mirrors, or leaves its buttons out of reach.
    [Theory]
    [InlineData("Smaller", 0.0005f, 0f)]
    [InlineData("Larger", 0.001f, 0f)]
    [InlineData("Nearer", 0f, 0.95f)]
    [InlineData("Farther", 0f, 1.55f)]
    public void Repeated_presses_stop_at_the_range_the_scene_sets_and_reset_puts_the_tablet_back(string button, float scaleBound, float zBound)
    {
        using var t = new TabletTrip();
        var (scale, z) = (t.ScreenScale, t.MoverZ);
        // Forty presses overshoot every range: 40 × 0.0001 = 0.004 against a scale range of
        // 0.0005, and 40 × 0.15 = 6 against a distance range of 0.6.
        for (var i = 0; i < 40; i++) t.PressOnScreen(button);
        // A scale bound of 0 marks a row about distance. The scale is compared exactly on all
        // three axes, since a stop at the bound must give the bound itself.
        if (scaleBound > 0) Assert.Equal(new Vector3(scaleBound), t.ScreenScale);
        else Assert.Equal(zBound, t.MoverZ, 5);
        Assert.True(t.ScreenScale.X > 0);

        t.PressOnScreen("Reset");
        Assert.Equal(scale, t.ScreenScale);
        Assert.Equal(z, t.MoverZ, 5);
    }

    [Fact]
    public void A_swing_turns_the_tablet_round_the_participant_at_its_speed_and_follows_where_the_participant_stands()
    {
        using var t = new TabletTrip();
        var start = t.BearingHeading;
        t.PressOnScreen("SwingRight");
        t.Trip.Host.RunFor(1.5);
        // The participant moves mid-swing: the pivot is where they are now.
        t.Camera.LocalPosition = new Vector3(0.5f, 0, -0.25f);
        t.Trip.Host.RunFor(1.5);
        t.PressOnScreen("SwingRight");          // pressed again: stops
        var swung = t.BearingHeading - start;
        Assert.InRange(swung, 29.5f, 30.7f);    // 10 degrees a second for 3 s, give or take the frame of each press
        // The pivot must lie on the camera's new place, to within a ten-thousandth of a unit.
        Assert.True(Vector3.Distance(t.Camera.Position, t.Obj("Tablet/Rig/Bearing").Transform.Position) < 1e-4f);
        // One more second without a press must not change the heading, which shows that the swing
        // has really stopped.
        t.Trip.Host.RunFor(1);
        Assert.Equal(t.BearingHeading - start, swung, 3);

        t.PressOnScreen("Reset");
        Assert.Equal(start, t.BearingHeading, 3);
    }

    [Fact]
    public void Holding_the_left_edge_for_three_seconds_swings_the_tablet_thirty_degrees_to_the_left()
    {
        using var t = new TabletTrip();
        var grip = t.Get<UIMovementL>($"{TabletTrip.Screen}/LeftGrip");
        var start = t.BearingHeading;
        // The grip swings for as long as it is held, from pointer down to pointer up. Left is
        // negative: 3 s at 10 degrees a second gives about -30.
        grip.OnPointerDown(null!);
        t.Trip.Host.RunFor(3);
        grip.OnPointerUp(null!);
        var swung = t.BearingHeading - start;
        Assert.InRange(swung, -30.7f, -29.5f);
        t.Trip.Host.RunFor(1);
        Assert.Equal(swung, t.BearingHeading - start, 3);
    }

    [Fact]
    public void Swing_left_while_swinging_right_stops_and_the_next_press_swings_left()
    {
        using var t = new TabletTrip();
        // Both swing buttons act on this one component, so the direction is the sign of its
        // rotateSpeed and the motion is IsRotating.
        var mover = t.Get<UIMovementR>($"{TabletTrip.Screen}/RightGrip");
        t.PressOnScreen("SwingRight");
        Assert.True(mover.IsRotating);
        // The opposite button stops the swing and turns the speed negative, but does not start the
        // new swing; that takes the next press.
        t.PressOnScreen("SwingLeft");
        Assert.False(mover.IsRotating);
        Assert.True(mover.rotateSpeed < 0);
        var start = t.BearingHeading;
        t.PressOnScreen("SwingLeft");
        t.Trip.Host.RunFor(1);
        Assert.InRange(t.BearingHeading - start, -10.7f, -9.5f);
    }

    [Fact]
    public void A_tablet_put_away_mid_swing_stops_and_opens_again_in_its_place()
    {
        using var t = new TabletTrip();
        var start = t.BearingHeading;
        t.PressOnScreen("SwingRight");
        t.Trip.Host.RunFor(1);
        t.Press("Tablet/Opener/Open");          // the same button puts it away
        Assert.False(t.Obj("Tablet/Rig").ActiveSelf);
        t.Press("Tablet/Opener/Open");
        // Waits a second after reopening, so a swing that had only paused while the tablet was
        // hidden would show as a changed heading.
        t.Trip.Host.RunFor(1);
        Assert.False(t.Get<UIMovementR>($"{TabletTrip.Screen}/RightGrip").IsRotating);
        Assert.Equal(start, t.BearingHeading, 3);
    }

    [Fact]
    public void The_hover_fade_starts_faint_steps_per_frame_and_keyboard_focus_counts_as_the_pointer()
    {
        using var t = new TabletTrip();
        var group = t.Get<CanvasGroup>(TabletTrip.Screen);
        var fade = t.Get<TransparencyController>(TabletTrip.Screen);
        Assert.Equal(0.3f, group.Alpha, 5);
        fade.OnPointerEnter(null!);
        t.Trip.Host.RunFrames(1);
        // One frame adds 0.0525, which is 7.5 percent of the 0.7 still missing to full alpha.
        Assert.Equal(0.3525f, group.Alpha, 5);
        t.Trip.Host.RunFor(3);
        Assert.Equal(1f, group.Alpha);          // arrives, rather than creeping on for ever
        fade.OnPointerExit(null!);
        t.Trip.Host.RunFor(3);
        // No tolerance here or at 1: after three seconds the fade must have landed exactly on its
        // end value.
        Assert.Equal(0.3f, group.Alpha);

        var focus = FieldTrip.Engine.Events.EventSystem.For(t.Trip.Host).Focus;
        // No pointer event is sent, so only the focused control can raise the alpha.
        focus.SetCurrent(t.Get<Button>($"{TabletTrip.Screen}/Larger"));
        t.Trip.Host.RunFrames(1);
        Assert.True(group.Alpha > 0.3f, "a focused control fades the tablet in");
    }

    [Fact]
    public void The_tablet_opens_and_closes_with_its_own_buttons_and_every_control_joins_the_keyboard_focus()
    {
        using var t = new TabletTrip();
        var rig = t.Obj("Tablet/Rig");
        Assert.True(rig.ActiveInHierarchy);
        // Gathers names rather than paths, so a control counts wherever it sits in the scene.
        var targets = FieldTrip.Engine.Events.EventSystem.For(t.Trip.Host).Focus.Targets().Select(x => x.GameObject.Name).ToHashSet();
        foreach (var name in new[] { "Close", "MapTab", "CompassTab", "AvatarTab", "Smaller", "Larger", "Nearer", "Farther", "SwingLeft", "SwingRight", "Reset", "ShowAll", "Place1", "Place9" })
            Assert.Contains(name, targets);
        t.PressOnScreen("Close");
        Assert.False(rig.ActiveInHierarchy);
        t.Press("Tablet/Opener/Open");
        Assert.True(rig.ActiveInHierarchy);
    }

    [Fact]
    public void From_the_keyboard_alone_tab_reaches_the_tablet_button_and_a_tablet_control_and_enter_presses_them()
    {
        using var t = new TabletTrip();
        // TabletTrip starts with the tablet open, so it is closed first to make the keyboard do
        // the opening.
        t.PressOnScreen("Close");
        var focus = FieldTrip.Engine.Events.EventSystem.For(t.Trip.Host).Focus;
        void TabTo(string path)
        {
            var target = t.Obj(path);
            // Stops after 200 Tabs, so an unreachable control ends in the message below instead of
            // an endless loop. Enter is pressed only once the focus is on the target.
            for (var i = 0; i < 200 && focus.Current?.GameObject != target; i++) t.Trip.Key(Engine.Input.Key.Tab);
            Assert.True(focus.Current?.GameObject == target, $"Tab never reaches {path}");
            t.Trip.Key(Engine.Input.Key.Enter);
        }
        TabTo("Tablet/Opener/Open");
        Assert.True(t.Obj("Tablet/Rig").ActiveSelf);
        var scale = t.ScreenScale.X;
        TabTo($"{TabletTrip.Screen}/Larger");
        Assert.Equal(scale + 0.0001f, t.ScreenScale.X, 6);
    }
}
