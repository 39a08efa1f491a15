using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Tests.Physics;

public sealed class Trigger2DTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());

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

        _host.Step();
        needle.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        _host.Step();
        _host.Step();
        needle.Transform.LocalPosition = new Vector3(3, 0, 0);
        _host.Step();

        Assert.Equal(new[] { "enter Needle", "stay Needle", "exit Needle" }, log);
    }

    public void Dispose() => _host.Dispose();
}
