using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

/// <summary>A sound output that keeps what it was told, and drains its buffer like the silent one.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    private readonly SilentAudioSink _inner = new();

    public List<float> Volumes { get; } = new();

    public bool Paused { get; private set; }

    public float Volume
    {
        get => _inner.Volume;
        set { _inner.Volume = value; Volumes.Add(value); }
    }

    public void Pump(PcmBuffer buffer, double now) => _inner.Pump(buffer, now);

    public void Pause() { Paused = true; _inner.Pause(); }

    public void Resume(double now) { Paused = false; _inner.Resume(now); }

    public void Reset(double now) => _inner.Reset(now);

    public void Dispose() { }
}
