/*
 * Feeds raw input to a game host and checks what a game reads back frame by frame. Most tests
 * queue input through the setters, run Step to turn it into that frame's state, and only then read
 * the getters. Vibration goes the other way, towards the device, and is read back without a step.
 * xUnit builds a new instance for each test case, so no input carries over between cases, and
 * Dispose ends that case's host.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;

namespace FieldTrip.Engine.Tests.Input;

public sealed class InputModelTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());
    private InputModel Input => InputModel.For(_host);

    [Fact]
    public void A_mouse_button_is_pressed_in_one_frame_held_while_down_and_released_in_one_frame()
    {
        var seen = new List<string>();
        void Frame()
        {
            _host.Step();
            seen.Add($"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)}");
        }

        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
        Frame();
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
        Frame();
        // A click shorter than a frame still counts as a press and a release.
        Input.SetMouseButton(MouseButton.Left, true);
        // Both edges fall before one Step, so the last entry is True/False/True: down and up are
        // reported while the held state is already false.
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();

        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False", "True/False/True" }, seen);
    }

    [Fact]
    public void The_mouse_axes_are_the_pointer_motion_of_the_last_frame_with_60_units_to_the_window_width()
    {
        FieldTrip.Engine.Rendering.Screen.For(_host).SetSize(1200, 600);
        Input.SetMousePosition(new Vector2(100, 100));
        // Sets the starting point, so the jump to (100, 100) is not part of the motion measured
        // next.
        _host.Step();
        Input.SetMousePosition(new Vector2(130, 90));
        _host.Step();

        Assert.Equal(1.5f, Input.GetAxis("Mouse X"), 4);   // 30 px of 1200
        // Y is also scaled by the width: -10 px * 60 / 1200 = -0.5. Scaling by the height of 600
        // would give -1.
        Assert.Equal(-0.5f, Input.GetAxis("Mouse Y"), 4);
        _host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Theory]
    [InlineData(Controller.RTouch, Controller.RTouch, true)]
    [InlineData(Controller.RTouch, Controller.LTouch, false)]
    [InlineData(Controller.LTouch, Controller.Active, true)]
    [InlineData(Controller.Gamepad, Controller.Active, false)] // not connected
    [InlineData(Controller.RTouch, Controller.None, false)]
    public void A_controller_button_press_is_seen_on_the_selectors_that_include_its_controller(Controller pressedOn, Controller asked, bool seen)
    {
        Input.SetControllerButton(pressedOn, ControllerButton.One, true);
        _host.Step();

        Assert.Equal(seen, Input.GetDown(ControllerButton.One, asked));
        Assert.False(Input.GetDown(ControllerButton.None, asked));
    }

    [Fact]
    public void A_timed_vibration_runs_out_and_a_held_one_lasts_until_set_to_zero()
    {
        _host.Step();
        Input.Vibrate(0.8f, 0.1, Controller.RTouch);
        // The amplitude is the second argument here, as the 0.3 read below shows, while Vibrate
        // takes it first and a duration after it.
        Input.SetVibration(1f, 0.3f, Controller.LTouch);
        Assert.Equal(0.8f, Input.GetVibration(Controller.RTouch).Amplitude);

        // These frames must cover the 0.1 s of the timed vibration.
        _host.RunFrames(10);

        Assert.False(Input.GetVibration(Controller.RTouch).IsOn);
        Assert.Equal(0.3f, Input.GetVibration(Controller.LTouch).Amplitude);
        Input.SetVibration(0, 0, Controller.Active);
        Assert.False(Input.GetVibration().IsOn);
    }

    [Fact]
    public void Typed_text_is_kept_for_one_frame()
    {
        Input.AddText("¿Qué?");
        _host.Step();
        Assert.Equal("¿Qué?", Input.TypedText);
        _host.Step();
        Assert.Equal("", Input.TypedText);
    }

    public void Dispose() => _host.Dispose();
}
