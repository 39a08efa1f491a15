using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Media;

/// <summary>
/// Plays a video file through the host's <see cref="IVideoBackend"/>. <see cref="IsPlaying"/> is
/// true from the moment play is asked, before the first frame is decoded; the frame count reads 0
/// until the file's length is known; writing <see cref="Frame"/> seeks.
/// </summary>
public sealed class VideoPlayer : Component
{
    private IVideoBackend? _backend;
    private string? _openedUrl;
    private readonly Dictionary<ushort, float> _volumes = new();
    private readonly Dictionary<ushort, bool> _mutes = new();

    /// <summary>The movie: a name in the streaming-assets folder, a path, or an http(s) URL.</summary>
    [Resources.AssetPath(Resources.AssetFolder.StreamingAssets, "movie")]
    public string? Url { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsLooping { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Raised when playback reaches the end of the clip (each time round, when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The decoder; made on first use from the host's media backends.</summary>
    public IVideoBackend Backend => _backend ??= MediaBackends.For(Host).CreateVideo();

    public ulong FrameCount => _openedUrl is null ? 0 : Backend.FrameCount;

    public double FrameRate => Backend.FrameRate;

    public long Frame
    {
        get => _openedUrl is null ? 0 : Backend.CurrentFrame;
        set
        {
            EnsureOpen();
            Backend.Seek(value);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public double Time => FrameRate > 0 ? Frame / FrameRate : 0;

    /// <summary>The clip was asked for and cannot be played: what controls it shows so and does nothing.</summary>
    public bool IsUnavailable => _openedUrl is not null && Backend.Unavailable;

    public ushort AudioTrackCount => _openedUrl is null ? (ushort)0 : Backend.AudioTrackCount;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (IsPlaying) Stop();
    }

    protected internal override void OnDestroy()
    {
        ScreenCover.For(Host).Forget(this);
        _backend?.Dispose();
    }

    public void Play()
    {
        if (string.IsNullOrEmpty(Url)) { Host.Log.Warning($"{GameObject.Path}: VideoPlayer has no URL."); return; }
        EnsureOpen();
        Backend.Play();
        IsPlaying = true;
        IsPaused = false;
        ScreenCover.For(Host).Track(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Backend.Pause();
        IsPlaying = false;
        IsPaused = true;
    }

    public void Stop()
    {
        _backend?.Stop();
        IsPlaying = false;
        IsPaused = false;
        ScreenCover.For(Host).Forget(this);
    }

    public float GetDirectAudioVolume(ushort track) => _volumes.TryGetValue(track, out var v) ? v : 1f;

    public void SetDirectAudioVolume(ushort track, float volume)
    {
        _volumes[track] = Math.Clamp(volume, 0f, 1f);
        Backend.SetTrackVolume(track, _volumes[track]);
    }

    public bool GetDirectAudioMute(ushort track) => _mutes.TryGetValue(track, out var m) && m;

    public void SetDirectAudioMute(ushort track, bool mute)
    {
        _mutes[track] = mute;
        Backend.SetTrackMute(track, mute);
    }

    private void EnsureOpen()
    {
        if (_openedUrl == Url && _openedUrl is not null) return;
        _openedUrl = Url ?? "";
        Backend.Open(_openedUrl);
        foreach (var (track, v) in _volumes) Backend.SetTrackVolume(track, v);
        foreach (var (track, m) in _mutes) Backend.SetTrackMute(track, m);
    }

    protected internal override void Update()
    {
        if (_backend is null || _openedUrl is null) return;
        if (!_backend.Tick(Host.Time.DeltaTime)) return;
        if (IsLooping) _backend.Seek(0);
        else
        {
            _backend.Pause();
            IsPlaying = false;
        }
        LoopPointReached?.Invoke(this);
    }
}
