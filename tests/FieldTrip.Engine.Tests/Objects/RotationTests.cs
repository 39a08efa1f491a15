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
        var composed = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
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
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-5f);
        child.Transform.SetParent(null, keepWorldPosition: true);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-5f);
    }
}
