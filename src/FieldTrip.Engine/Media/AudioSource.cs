using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Media;

/// <summary>
/// Plays a clip. The model keeps time by the host's clock (a clip that does not loop stops at its
/// end), so components behave the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioBackend? _backend;
    private float _volume = 1f;
    private bool _mute;
    private float _lastSentVolume = -1f;

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); SendVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; SendVolume(); }
    }

    protected internal override void Awake()
    {
        _backend = MediaBackends.For(Host).CreateAudio();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => _backend?.Dispose();

    public void Play()
    {
        if (Clip is null) return;
        Time = 0;
        IsPlaying = true;
        _backend?.Play(Clip, 0, Loop);
        SendVolume();
    }

    /// <summary>Goes on from where <see cref="Pause"/> left the clip.</summary>
    public void UnPause()
    {
        if (Clip is null || IsPlaying) return;
        IsPlaying = true;
        _backend?.Play(Clip, Time, Loop);
        SendVolume();
    }

    public void Pause()
    {
        IsPlaying = false;
        _backend?.Pause();
    }

    public void Stop()
    {
        if (!IsPlaying && Time == 0) return;
        IsPlaying = false;
        Time = 0;
        _backend?.Stop();
    }

    protected internal override void Update()
    {
        SendVolume();
        if (!IsPlaying || Clip is null) return;
        Time += Host.Time.DeltaTime;
        if (Time < Clip.LengthSeconds) return;
        if (Loop && Clip.LengthSeconds > 0) Time %= Clip.LengthSeconds;
        else
        {
            // The clock, not the output, says the clip is over; a device running a little behind is cut here.
            IsPlaying = false;
            Time = 0;
            _backend?.Stop();
        }
    }

    private void SendVolume()
    {
        if (_backend is null || GameObject is null) return;
        var v = _mute ? 0f : _volume * MediaBackends.For(Host).ListenerVolume;
        if (v == _lastSentVolume) return;
        _lastSentVolume = v;
        _backend.SetVolume(v);
    }
}
