/*
 * Covers event triggers wired on colliders, selection by pressing, mouse hover, and the choice of
 * a winner when several things lie under one ray. Most tests place canvases or cubes in front of
 * the rig's camera, send rays through Point or Click, and read the resulting raycast or selection.
 * The hover test sets the mouse position and steps the host instead, because hover is raised as
 * frames run. The ranking tests overlap their candidates on purpose, so the named winner shows
 * which rule decided.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Events;

public sealed class TriggerSelectionAndHoverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, log and pointer state, released in Dispose.
    /// </summary>
    private readonly PointerRig _rig = new();

    [Fact]
    public void An_event_trigger_calls_the_operations_wired_to_each_pointer_event()
    {
        var hotspot = _rig.Cube("Hotspot", new Vector3(0, 0, 3));
        var trigger = hotspot.GameObject.AddComponent<EventTrigger>();
        var calls = new List<string>();
        trigger.Entry(PointerEventType.PointerEnter).Callback.AddPersistentCall(() => calls.Add("show"), "TooltipTrigger.SHOWtooltip");
        trigger.Entry(PointerEventType.PointerExit).Callback.AddListener(d => calls.Add($"hide {d.PointerId}"));

        // The first ray meets the cube head on. The second has direction (5, 0, 2), so at the
        // cube's depth of 3 it is at x = 7.5, far past the half-width of 0.5, and the pointer
        // exits.
        _rig.Point(PointerRig.At(0, 0), false);
        _rig.Point(PointerRig.At(500, 0), false);

        Assert.Equal(new[] { "show", "hide 0" }, calls);
        Assert.Equal(1, trigger.Entry(PointerEventType.PointerEnter).Callback.PersistentListenerCount);
    }

    [Fact]
    public void A_press_selects_the_control_under_the_pointer_and_a_press_elsewhere_deselects_it()
    {
        var canvas = _rig.WorldCanvas("Form", z: 2, new Vector2(400, 200));
        var field = _rig.Element<Image>("Name", canvas.GameObject, Vector2.Zero, new Vector2(200, 40)).GameObject.AddComponent<InputField>();
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);

        _rig.Click(PointerRig.At(0, 0));
        Assert.Equal(field.GameObject, _rig.Events.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Selected, field.CurrentState);

        // The canvas reaches only to x = 200, so a press at 900 hits nothing. That clears the
        // selection and ends the edit, and the count of 1 shows that the earlier click on the
        // field did not end it.
        _rig.Click(PointerRig.At(900, 0));
        Assert.Null(_rig.Events.CurrentSelectedGameObject);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    private sealed class Hover : Component, IMouseEnterHandler, IMouseOverHandler, IMouseExitHandler
    {
        public List<string> Log { get; } = new();
        public void OnMouseEnter() => Log.Add("enter");
        public void OnMouseOver() => Log.Add("over");
        public void OnMouseExit() => Log.Add("exit");
    }

    [Fact]
    public void The_mouse_over_a_collider_raises_enter_over_and_exit()
    {
        var hover = _rig.Cube("Tablet", new Vector3(0, 0, 4)).GameObject.AddComponent<Hover>();
        var input = InputModel.For(_rig.Host);

        // Position (640, 360) falls on the cube straight ahead and (10, 10) falls off it. The
        // frame that raises enter also raises over, hence two overs from two steps; the exit frame
        // raises no over.
        input.SetMousePosition(new Vector2(640, 360));
        _rig.Host.Step();
        _rig.Host.Step();
        input.SetMousePosition(new Vector2(10, 10));
        _rig.Host.Step();

        Assert.Equal(new[] { "enter", "over", "over", "exit" }, hover.Log);
    }

    [Fact]
    public void A_hand_rays_screen_position_seen_by_the_main_camera_falls_where_the_ray_hit()
    {
        var canvas = _rig.WorldCanvas("Narration", z: 2, new Vector2(400, 200));
        var text = _rig.Element<Text>("Line", canvas.GameObject, Vector2.Zero, new Vector2(400, 200));
        // Adding the direction to the origin gives (0.05, 0.1, 2), which is on the canvas plane at
        // UI point (5, 10). The ray doesn't start at the camera, so the screen position must be
        // that of the hit, not of the ray's own direction, for both conversions to agree.
        var hand = new Ray(new Vector3(0.3f, -0.4f, 0.2f), new Vector3(-0.25f, 0.5f, 1.8f));

        var data = _rig.Point(hand, true);

        Assert.Equal(text.GameObject, data.PointerCurrentRaycast.GameObject);
        Assert.Equal(_rig.Camera, data.PressEventCamera);
        Assert.True(text.RectTransform.RayToLocalPoint(hand, out var byRay, out _));
        Assert.True(text.RectTransform.ScreenPointToLocalPoint(data.Position, data.PressEventCamera, out var byScreen));
        Assert.True(Vector2.Distance(byRay, byScreen) < 0.01f, $"{byRay} vs {byScreen}");
    }

    [Fact]
    public void A_disabled_canvas_hit_tester_lets_the_ray_reach_the_collider_behind()
    {
        var canvas = _rig.WorldCanvas("Dialog", z: 2, new Vector2(400, 200));
        canvas.GameObject.AddComponent<Image>();
        _rig.Cube("Rock", new Vector3(0, 0, 6));

        // The image stays in place at z = 2; only hit testing is switched off, so the ray goes on
        // to the cube.
        canvas.GetComponent<CanvasRaycaster>()!.Enabled = false;

        Assert.Equal("Rock", _rig.Point(PointerRig.At(0, 0), false).PointerCurrentRaycast.GameObject?.Name);
    }

    [Theory]
    [InlineData(0, 0, 2f, 3f, "Front")]  // same order: the nearer canvas
    [InlineData(0, 5, 2f, 3f, "Back")]   // the higher sorting order wins over distance
    public void Between_canvases_the_sorting_order_comes_before_distance(int frontOrder, int backOrder, float frontZ, float backZ, string expected)
    {
        var front = _rig.WorldCanvas("Front", frontZ, new Vector2(400, 200), frontOrder);
        var back = _rig.WorldCanvas("Back", backZ, new Vector2(400, 200), backOrder);
        front.GameObject.AddComponent<Image>();
        back.GameObject.AddComponent<Image>();

        // Both canvases are centred on this ray, so both are hit and only the ranking separates
        // them.
        Assert.Equal(expected, _rig.Point(PointerRig.At(0, 0), false).PointerCurrentRaycast.GameObject?.Name);
    }

    [Fact]
    public void Within_a_canvas_the_element_drawn_last_takes_the_pointer()
    {
        var canvas = _rig.WorldCanvas("Canvas", z: 2, new Vector2(400, 200));
        _rig.Element<Image>("Under", canvas.GameObject, Vector2.Zero, new Vector2(100, 100));
        _rig.Element<Image>("Over", canvas.GameObject, Vector2.Zero, new Vector2(100, 100));
        // Viewport covers x from 125 to 175, while its child Page spans 0 to 300 and is drawn
        // after Over. At x = 40 Page would win over Over, which ends at 50, if the mask did not
        // limit hits to the viewport.
        var clipped = _rig.Element<Image>("Viewport", canvas.GameObject, new Vector2(150, 0), new Vector2(50, 50));
        clipped.GameObject.AddComponent<RectMask2D>();
        _rig.Element<Image>("Page", clipped.GameObject, Vector2.Zero, new Vector2(300, 50));

        Assert.Equal("Over", _rig.Point(PointerRig.At(0, 0), false).PointerCurrentRaycast.GameObject?.Name);
        Assert.Equal("Page", _rig.Point(PointerRig.At(150, 0), false).PointerCurrentRaycast.GameObject?.Name);
        Assert.Equal("Over", _rig.Point(PointerRig.At(40, 0), false).PointerCurrentRaycast.GameObject?.Name); // the page is clipped there
    }

    public void Dispose() => _rig.Dispose();
}
