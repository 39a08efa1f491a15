/*
 * Pins down the engine's rotation conventions and how transforms use them. The first tests work on
 * quaternions alone: which way positive angles turn, the range in which angles read back, and the
 * order of the axes. The later ones build parent and child objects in a host and compare world
 * positions and directions. Comparisons allow a small tolerance because the results come from
 * floating-point trigonometry.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Tests.Objects;

public class RotationTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X (left-handed, y up)
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch +90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    /// <summary>
    /// Angles come back wrapped, so (350, 370, -10) reads as (350, 10, 350). The x values all stay
    /// within 90 degrees of level, since beyond that the same rotation can be written with other
    /// angles and need not read back as given.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, -45, 0)]
    [InlineData(350, 370, -10)]
    [InlineData(80, 200, 5)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        Assert.Equal(Rotations.Wrap(x), back.X, 2);
        Assert.Equal(Rotations.Wrap(y), back.Y, 2);
        Assert.Equal(Rotations.Wrap(z), back.Z, 2);
    }

    [Fact]
    public void Z_is_applied_before_x_before_y()
    {
        var q = Rotations.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this
        // applies z, then x, then y.
        var composed = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
        // Lies off all three axes, so that a wrong order moves it somewhere else.
        var v = new Vector3(0.3f, 0.5f, 0.8f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, composed)) < 1e-5f);
    }

    [Fact]
    public void World_position_follows_the_parent()
    {
        using var host = Hosting.Hosts.With(("A", _ => { }));
        host.Scenes.LoadScene("A");
        host.Step();
        var parent = host.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = host.CreateObject("C");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the child's local +Z to world +X, so 1 + 2 = 3 along x.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-5f);
        // Local values have to be rewritten here; left at (0, 0, 2), they would become the world
        // position once the parent is gone.
        child.Transform.SetParent(null, keepWorldPosition: true);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(90, 2, 0, 1)]     // about up, a point north of the pivot goes round clockwise, to the east
    [InlineData(-90, 0, 0, 1)]    // the other way, to the west
    [InlineData(180, 1, 0, 0)]
    public void Rotate_around_swings_the_position_round_the_line_and_turns_the_object_with_it(float degrees, float ex, float ey, float ez)
    {
        using var host = new FieldTrip.Engine.Hosting.GameHost(FieldTrip.Engine.Hosting.HostOptions.ForTests());
        var parent = host.CreateObject("Rig");
        // The raised parent makes local and world positions differ, while the pivot and the
        // expected results are in world space.
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        var panel = host.CreateObject("Panel");
        panel.Transform.SetParent(parent.Transform);
        panel.Transform.LocalPosition = new Vector3(1, -5, 2);   // world (1, 0, 2)
        // The panel is one unit along +Z from the pivot. Turned by 90, that offset points along
        // +X, which gives (2, 0, 1).
        var pivot = new Vector3(1, 0, 1);

        panel.Transform.RotateAround(pivot, Vector3.UnitY, degrees);

        var expected = new Vector3(ex, ey, ez);
        Assert.True(Vector3.Distance(expected, panel.Transform.Position) < 1e-4f, $"{panel.Transform.Position}");
        // Facing the pivot's way round: its forward turned by the same angle.
        var forward = panel.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(degrees, Vector3.UnitY)), forward) < 1e-4f);
    }
}
