/*
 * Checks two pieces of engine maths: rounding to an integer, and turning a transform to look at a
 * point. The look-at tests each build a small host, because transforms belong to objects in it.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Tests.Objects;

public class HostMathTests
{
    /// <summary>
    /// The halves are the telling rows: 2.5 gives 2 but 3.5 gives 4, where rounding away from zero
    /// would give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void Rounding_sends_a_half_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, HostMath.RoundToInt(value));

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(3, 0, 0)]
    [InlineData(-2, 1, -2)]
    [InlineData(0, 4, 0.01f)]
    public void Look_at_points_the_forward_axis_at_the_point_without_rolling(float x, float y, float z)
    {
        using var host = new GameHost(HostOptions.ForTests());
        var parent = host.CreateObject("Rig");
        // The turned parent makes world and local rotation differ, so storing the world result as
        // the local one would be 40 degrees out.
        parent.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        var obj = host.Scenes.PersistentScene.CreateObject("Tip", parent.Transform);
        obj.Transform.Position = new Vector3(1, 0, 0);
        var point = new Vector3(1 + x, y, z);

        obj.Transform.LookAt(point);

        var wanted = Vector3.Normalize(point - obj.Transform.Position);
        Assert.True(Vector3.Distance(wanted, obj.Transform.Forward) < 1e-4f, $"forward {obj.Transform.Forward}, wanted {wanted}");
        // A level right axis means no roll, even for the row that looks almost straight up.
        Assert.True(MathF.Abs(obj.Transform.Right.Y) < 1e-4f, "rolled");
    }

    [Fact]
    public void Looking_at_its_own_position_leaves_the_rotation_as_it_was()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var obj = host.CreateObject("Tip");
        obj.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        var before = obj.Transform.Rotation;
        // The direction has zero length here and cannot be normalised, so the rotation must be
        // left alone.
        obj.Transform.LookAt(obj.Transform.Position);
        Assert.Equal(before, obj.Transform.Rotation);
    }
}
