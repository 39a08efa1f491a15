namespace FieldTrip.Desktop.Media;

/// <summary>
/// No sound device: samples are dropped at the rate a device would play them, so the decoder is
/// paced, samples are still read, and nothing waits on audio that will never play.
/// </summary>
public sealed class SilentAudioSink : IAudioSink
{
    private double _since;
    private long _consumed;
    private bool _paused;

    public float Volume { get; set; } = 1f;

    public void Pump(PcmBuffer buffer, double now)
    {
        if (_paused) return;
        var owed = (long)((now - _since) * FfmpegAudioDecoder.SampleRate);
        var due = owed - _consumed;
        if (due <= 0) return;
        buffer.Skip((int)Math.Min(due * FfmpegAudioDecoder.Channels, int.MaxValue));
        // What was not there yet is not owed later: a late decoder does not catch up in a burst.
        _consumed = owed;
    }

    public void Pause() => _paused = true;

    public void Resume(double now)
    {
        if (!_paused) return;
        _paused = false;
        Reset(now);
    }

    public void Reset(double now)
    {
        _since = now;
        _consumed = 0;
    }

    public void Dispose() { }
}
