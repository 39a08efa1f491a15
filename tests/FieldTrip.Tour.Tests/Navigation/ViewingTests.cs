/*
 * Covers what shapes the participant's view: mouse look, the inside-out sphere mesh and
 * teleporting. The mouse tests build their own camera with the Camera helper and feed it one frame
 * of movement per Drag, then read the angles back from the transform. Those angles come back in
 * 0-360, so negative pitches appear as their wrapped values. The other tests set up a single
 * object and check the result directly.
 */
using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Navigation;

public class ViewingTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is what the "using var _" lines
    /// do.
    /// </summary>
    private static (FieldTrip.Engine.Hosting.GameHost Host, LookAround Look, InputModel Input) Camera(float startPitch = 0, float startRoll = 0)
    {
        var host = Trip.Host();
        host.Enter("FLYBY");
        var camera = host.Scenes.ActiveScene!.CreateObject("Eye");
        camera.AddComponent<Rigidbody>();
        camera.Transform.LocalEulerAngles = new Vector3(startPitch, 0, startRoll);
        var look = camera.AddComponent<LookAround>();
        var input = InputModel.For(host);
        // Placed before the step so the jump to (500, 500) is spent with no button held, and the
        // first Drag measures only its own movement.
        input.SetMousePosition(new Vector2(500, 500));
        host.Step();
        return (host, look, input);
    }

    /// <summary>Moves the mouse by (dx, dy) pixels over one frame with the given buttons held.</summary>
    private static void Drag(FieldTrip.Engine.Hosting.GameHost host, InputModel input, float dx, float dy, bool primary = true, bool secondary = false)
    {
        // Buttons and position are set before the one step, so a single frame sees both the press
        // and the movement.
        input.SetMouseButton(MouseButton.Left, primary);
        input.SetMouseButton(MouseButton.Right, secondary);
        input.SetMousePosition(input.MousePosition + new Vector2(dx, dy));
        host.Step();
    }

    [Fact]
    public void Without_a_button_nothing_turns_and_physics_never_turns_the_camera()
    {
        var (host, look, input) = Camera(20);
        using var _ = host;
        var before = look.Transform.LocalRotation;
        Drag(host, input, 300, 300, primary: false);
        Assert.Equal(before, look.Transform.LocalRotation);
        Assert.True(look.GetComponent<Rigidbody>()!.FreezeRotation);
    }

    [Fact]
    public void A_first_drag_replaces_pitch_and_roll_and_pitch_stays_within_its_limits()
    {
        var (host, look, input) = Camera(20, 15);
        using var _ = host;
        Drag(host, input, 10, 5);
        var axisY = 5 * input.MouseAxisScale;
        var angles = look.Transform.LocalEulerAngles;
        // Upward movement gives negative pitch. The starting pitch of 20 and roll of 15 are absent
        // from the expected angles, because the first drag replaces them instead of adding to
        // them.
        Assert.Equal(Rotations.Wrap(-axisY * 3), angles.X, 2);
        Assert.Equal(10 * input.MouseAxisScale * 3, angles.Y, 2);
        Assert.Equal(0, angles.Z, 2);

        // Enough upward travel to pass the limit of -60 many times over. The downward loop is
        // twice as long because it has to cross from one limit to the other.
        for (var i = 0; i < 50; i++) Drag(host, input, 200, 400);
        Assert.Equal(300, look.Transform.LocalEulerAngles.X, 2); // -60 read back in 0-360
        for (var i = 0; i < 100; i++) Drag(host, input, 0, -400);
        Assert.Equal(60, look.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_drag_across_the_window_turns_the_view_half_way_round_at_the_default_sensitivity()
    {
        var (host, look, input) = Camera();
        using var _ = host;
        var width = FieldTrip.Engine.Rendering.Screen.For(host).Width;
        for (var i = 0; i < 10; i++) Drag(host, input, width / 10f, 0);
        // Ten tenths add up to one full width. With the factor of 3, half a turn means the axis
        // scale is 60 divided by the width, for example 0.03125 at 1920 pixels.
        Assert.Equal(180, look.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Mouse_x_mode_turns_only_with_the_primary_button()
    {
        var (host, look, input) = Camera();
        using var _ = host;
        look.axes = LookAround.RotationAxes.MouseX;
        // The secondary button alone must leave the yaw at 0 in this mode.
        Drag(host, input, 100, 0, primary: false, secondary: true);
        Assert.Equal(0, look.Transform.LocalEulerAngles.Y, 2);
        Drag(host, input, 100, 0);
        Assert.Equal(100 * input.MouseAxisScale * 3, look.Transform.LocalEulerAngles.Y, 2);
        look.axes = LookAround.RotationAxes.MouseY;
        Drag(host, input, 100, 100);
        // The drag also moved 100 pixels sideways, yet in MouseY mode the yaw stays where the
        // MouseX drag left it.
        Assert.Equal(100 * input.MouseAxisScale * 3, look.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Flipping_reverses_every_sub_mesh_and_negates_normals()
    {
        using var host = Trip.Host();
        host.Enter("FLYBY");
        var sphere = host.Scenes.ActiveScene!.CreateObject("Sphere");
        var mesh = new Mesh { Vertices = new Vector3[7], Normals = Enumerable.Repeat(Vector3.UnitY, 7).ToArray(), SubMeshCount = 2 };
        mesh.SetTriangles([0, 1, 2], 0);
        // Two sub-meshes of different length sharing vertices 1 and 2, so handling only the first,
        // or only one triangle of the second, would show.
        mesh.SetTriangles([4, 5, 6, 1, 2, 3], 1);
        sphere.AddComponent<MeshFilter>().SharedMesh = mesh;
        sphere.AddComponent<FlipNormals>();
        host.Step();
        var flipped = sphere.GetComponent<MeshFilter>()!.Mesh!;
        // Swapping the first two indices of a triangle reverses its winding: 0, 1, 2 becomes 1, 0,
        // 2.
        Assert.Equal([1, 0, 2], flipped.GetTriangles(0));
        Assert.Equal([5, 4, 6, 2, 1, 3], flipped.GetTriangles(1));
        Assert.All(flipped.Normals, n => Assert.Equal(-Vector3.UnitY, n));
    }

    [Fact]
    public void Teleport_puts_the_object_at_its_destination_in_world_space()
    {
        using var host = Trip.Host();
        host.Enter("FLYBY");
        var parent = host.Scenes.ActiveScene!.CreateObject("Rig");
        // The parent's offset separates world from local: writing the destination as a local
        // position would end at (6, 2, 3).
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var obj = host.Scenes.ActiveScene!.CreateObject("Player", parent.Transform);
        var teleport = obj.AddComponent<TeleportObject>();
        teleport.destinationPosition = new Vector3(1, 2, 3);
        teleport.Teleport();
        // A repeated call must land on the same point, so the destination is absolute and not
        // added to the current position.
        teleport.Teleport();
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), obj.Transform.Position) < 1e-5f);
    }
}
