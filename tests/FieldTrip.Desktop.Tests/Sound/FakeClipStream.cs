using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>A stream that writes down what it is told, into a list shared by every stream of a test.</summary>
public sealed class FakeClipStream(string name, List<string> calls) : IClipStream
{
    public bool Looping { set => calls.Add(value ? $"{name}: loop" : $"{name}: once"); }

    public float Volume { set => calls.Add($"{name}: volume {value:0.00}"); }

    public double SecondsHeard { get; private set; }

    public void Play() => calls.Add($"{name}: play");

    public void Pause() => calls.Add($"{name}: pause");

    public void Stop() => calls.Add($"{name}: stop");

    public void Seek(double seconds) => calls.Add($"{name}: seek {seconds:0.00}");

    public void Update()
    {
        SecondsHeard += 0.1;
        calls.Add($"{name}: update");
    }

    public void Dispose() => calls.Add($"{name}: dispose");
}
