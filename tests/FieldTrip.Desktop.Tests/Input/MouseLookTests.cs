using System.Numerics;
using FieldTrip.Desktop.Input;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Desktop.Tests.Input;

public class MouseLookTests
{
    [Theory]
    [InlineData(true, -100f, 0f, 15f, 0f)]    // drag left: the view turns right
    [InlineData(true, 0f, 100f, 0f, -15f)]    // drag down: it looks up (negative pitch)
    [InlineData(true, 0f, -1000f, 0f, 85f)]   // pitch stops short of straight down
    [InlineData(false, -100f, 50f, 0f, 0f)]   // moving without the button held turns nothing
    public void Dragging_turns_the_camera_through_its_component(bool held, float dx, float dy, float yaw, float pitch)
    {
        using var host = new GameHost(HostOptions.ForTests());
        var input = new DesktopInput();
        host.AddSystem(input);
        var camera = host.CreateObject("Main Camera");
        camera.AddComponent<MouseLook>();
        host.Step();

        input.Feed(new PointerSample(Vector2.Zero, new Vector2(dx, dy), held, false, 0f));
        host.Step();

        var expected = Rotations.Euler(pitch, yaw, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.Transform.Rotation)) > 0.9999f, $"{camera.Transform.EulerAngles}");
    }
}
