using System.Numerics;
using FieldTrip.Content.Demo;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Bench;

/// <summary>A component with the usual mix of fields, so the benchmark scene costs what a real one would.</summary>
public sealed class BenchMarker : Component
{
    public string label = "";
    public float speed;
    public Vector3 offset;
    public GameObject? next;
    public List<string> tags = new();
    public DemoEvent clicked = new();

    public void Visit(string who) => label = who;
}
