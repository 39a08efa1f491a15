/*
 * Checks that input which goes down and up again between two frames is not lost. The first test
 * follows a mouse click through the pointer rig to a UI button, the second reads a key straight
 * from the input model.
 */
using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Input;

public sealed class OneFrameClickTests
{
    [Fact]
    public void A_mouse_press_and_release_between_two_frames_is_a_click()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", z: 2, new Vector2(400, 300));
        var button = rig.Element<Image>("Ok", canvas.GameObject, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = InputModel.For(rig.Host);
        // The canvas stands at z 2 with the button at its centre, so this projects to a pixel over
        // the button.
        var centre = rig.Camera.WorldToScreenPoint(new Vector3(0, 0, 2));
        input.SetMousePosition(new Vector2(centre.X, centre.Y));
        // Brings the pointer over the button before anything is pressed.
        rig.Host.Step();

        // By the next Step the button is up again, so the click has to come from the remembered
        // edges, not from the held state.
        input.SetMouseButton(MouseButton.Left, true);
        input.SetMouseButton(MouseButton.Left, false);
        rig.Host.Step();

        Assert.Equal(1, clicks);
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_tap_between_two_frames_is_down_and_up_in_the_next_frame_and_gone_after()
    {
        using var rig = new PointerRig();
        var input = InputModel.For(rig.Host);
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        rig.Host.Step();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));
        rig.Host.Step();
        Assert.False(input.GetKeyDown(Key.Enter));
    }
}
