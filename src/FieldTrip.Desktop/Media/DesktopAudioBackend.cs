using FieldTrip.Engine.Media;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// One audio source heard for real. The engine's model stays in charge: it says when to play,
/// from where, and when a clip that does not loop is over (it stops the output then); this only
/// turns those calls into commands on a stream of the clip's file. A clip with no file, or one
/// that cannot be opened, plays silently.
/// </summary>
public sealed class DesktopAudioBackend : IAudioBackend
{
    private readonly ClipMixer _mixer;
    private IClipStream? _stream;
    private string? _file;
    private float _volume = 1f;
    private bool _disposed;

    internal DesktopAudioBackend(ClipMixer mixer) => _mixer = mixer;

    public bool IsPlaying { get; private set; }

    public bool IsOpen => _stream is not null;

    /// <summary>The file of the clip last played, whether or not it could be opened.</summary>
    public string? File => _file;

    public double SecondsHeard => _stream?.SecondsHeard ?? 0;

    public void Play(AudioClip clip, double fromSeconds, bool loop)
    {
        if (_disposed) return;
        var file = clip.Path is null ? null : _mixer.Resolve(clip.Path);
        if (file != _file)
        {
            Close();
            _file = file;
            _stream = file is null ? null : _mixer.Open(file);
            if (_stream is not null) _stream.Volume = _volume;
        }
        if (_stream is null) return;
        _stream.Looping = loop;
        // Always from a known point: a stream stopped part-way would otherwise go on from there.
        _stream.Stop();
        if (fromSeconds > 0) _stream.Seek(fromSeconds);
        _stream.Play();
        IsPlaying = true;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _stream?.Pause();
    }

    public void Stop()
    {
        IsPlaying = false;
        _stream?.Stop();
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_stream is not null) _stream.Volume = volume;
    }

    internal void Pump()
    {
        if (IsPlaying) _stream?.Update();
    }

    private void Close()
    {
        IsPlaying = false;
        if (_stream is null) return;
        _mixer.StreamClosed(_stream.SecondsHeard);
        _stream.Dispose();
        _stream = null;
    }

    /// <summary>The source was destroyed (with its scene, say): its stream and its place in the mixer go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
        _mixer.Forget(this);
    }
}
