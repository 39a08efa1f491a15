/*
 * Checks 2D trigger events, which the host raises while it steps. A handler component on the
 * trigger's object writes down each callback, and the tests compare that log after moving shapes
 * and stepping. The first test follows one shape in and out again; the second checks that shapes
 * on a world-space canvas are compared in that canvas's own plane, and only with shapes on the
 * same canvas.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Tests.Physics;

public sealed class Trigger2DTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());

    /// <summary>
    /// Sits on the trigger's object and logs what the host reports, so the order and number of
    /// events can be compared.
    /// </summary>
    private sealed class Quarter : Component, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
    {
        public List<string> Log { get; } = new();
        public void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Log.Add("stay " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.Name);
    }

    [Fact]
    public void A_shape_moving_through_a_trigger_raises_enter_stay_and_exit_once_each_frame()
    {
        var quarter = _host.CreateObject("NW");
        quarter.AddComponent<BoxCollider2D>().IsTrigger = true;
        var log = quarter.AddComponent<Quarter>().Log;
        var needle = _host.CreateObject("Needle");
        needle.Transform.LocalPosition = new Vector3(3, 0, 0);
        needle.AddComponent<CircleCollider2D>().Radius = 0.2f;

        // Starts with the shapes apart: the needle reaches no nearer than x 2.8, so nothing is
        // logged.
        _host.Step();
        needle.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        // The needle's edge is now at 0.6 - 0.2 = 0.4, inside the box. This step logs only the
        // enter; the stay comes from the next one.
        _host.Step();
        _host.Step();
        needle.Transform.LocalPosition = new Vector3(3, 0, 0);
        // The step that finds the shapes apart logs the exit and no further stay.
        _host.Step();

        Assert.Equal(new[] { "enter Needle", "stay Needle", "exit Needle" }, log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]     // edge-on to the world's x-y plane: still met in the canvas's own
    [InlineData(180f)]
    public void Shapes_on_a_world_space_canvas_meet_in_its_plane_however_it_is_turned(float yaw)
    {
        var canvas = _host.CreateObject("Tablet");
        canvas.AddComponent<FieldTrip.Engine.UI.Canvas>().RenderMode = FieldTrip.Engine.UI.RenderMode.WorldSpace;
        canvas.Transform.LocalScale = new Vector3(0.001f);
        canvas.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        var quarter = _host.CreateObject("NE");
        quarter.Transform.SetParent(canvas.Transform);
        quarter.Transform.LocalPosition = new Vector3(40, 40, 0);
        quarter.AddComponent<CircleCollider2D>().Radius = 40;
        quarter.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var log = quarter.AddComponent<Quarter>().Log;
        var needle = _host.CreateObject("Needle");
        needle.Transform.SetParent(canvas.Transform);
        // The centres are sqrt(40² + 20²), about 44.7, apart and the radii add up to 45, so the
        // shapes only just overlap. A small error in scale or plane would part them.
        needle.Transform.LocalPosition = new Vector3(0, 60, 0);
        needle.AddComponent<CircleCollider2D>().Radius = 5;
        // Another canvas's shape at the same place in its own plane is not met.
        var other = _host.CreateObject("Other");
        other.AddComponent<FieldTrip.Engine.UI.Canvas>().RenderMode = FieldTrip.Engine.UI.RenderMode.WorldSpace;
        other.Transform.LocalScale = new Vector3(0.001f);
        var stranger = _host.CreateObject("Stranger");
        stranger.Transform.SetParent(other.Transform);
        // This is the very centre of the quarter's circle, and at yaw 0 it is the same place in
        // the world too, so only the difference in canvas can keep the two apart.
        stranger.Transform.LocalPosition = new Vector3(40, 40, 0);
        stranger.AddComponent<CircleCollider2D>().Radius = 5;

        // A single step gives an enter and no stay, so one entry is the whole log.
        _host.Step();

        Assert.Equal(new[] { "enter Needle" }, log);
    }

    public void Dispose() => _host.Dispose();
}
