namespace FieldTrip.Engine.Media;

/// <summary>
/// A deterministic stand-in decoder: the clip has <see cref="ClipFrames"/> frames at
/// <see cref="ClipFrameRate"/>, its length is known <see cref="OpenDelaySeconds"/> after opening,
/// and playback advances with the host's frame time. Tests read what was asked of it.
/// </summary>
public sealed class ScriptedVideoBackend : IVideoBackend
{
    private double _sinceOpen;
    private double _position;
    private bool _playing;
    private bool _opened;

    public ulong ClipFrames { get; set; } = 300;

    public double ClipFrameRate { get; set; } = 30;

    public double OpenDelaySeconds { get; set; }

    public ushort ClipAudioTracks { get; set; } = 1;

    public string? OpenedUrl { get; private set; }

    /// <summary>Stands in for a file that cannot be opened: no frames, ever.</summary>
    public bool Missing { get; set; }

    public bool Unavailable => Missing && _opened;

    public List<long> Seeks { get; } = new();

    public Dictionary<ushort, float> TrackVolumes { get; } = new();

    public Dictionary<ushort, bool> TrackMutes { get; } = new();

    public bool Disposed { get; private set; }

    private bool Known => _opened && !Missing && _sinceOpen >= OpenDelaySeconds;

    public ulong FrameCount => Known ? ClipFrames : 0;

    public double FrameRate => ClipFrameRate;

    public long CurrentFrame => (long)Math.Floor(_position * ClipFrameRate);

    public ushort AudioTrackCount => Known ? ClipAudioTracks : (ushort)0;

    public void Open(string url)
    {
        OpenedUrl = url;
        _opened = true;
        _sinceOpen = 0;
        _position = 0;
    }

    public void Play() => _playing = true;

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _position = 0;
    }

    public void Seek(long frame)
    {
        Seeks.Add(frame);
        _position = Math.Max(0, frame) / ClipFrameRate;
    }

    public bool Tick(double seconds)
    {
        if (!_opened) return false;
        _sinceOpen += seconds;
        if (!_playing || !Known) return false;
        _position += seconds;
        var length = ClipFrames / ClipFrameRate;
        if (_position < length) return false;
        _position = length;
        return true;
    }

    public void SetTrackVolume(ushort track, float volume) => TrackVolumes[track] = volume;

    public void SetTrackMute(ushort track, bool mute) => TrackMutes[track] = mute;

    public void Dispose() => Disposed = true;
}
