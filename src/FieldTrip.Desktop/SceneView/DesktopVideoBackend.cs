using FieldTrip.Desktop.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using DesktopPlayer = FieldTrip.Desktop.Media.VideoPlayer;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// A scene's video player decoding for real: the engine model asks, the desktop's ffmpeg player
/// decodes, and the view uploads the newest frame to draw it. Looping is left to the engine
/// model (it seeks back to the start at the loop point), so the loop event fires once a loop. A
/// movie that cannot be opened is logged by name and "plays" for a second, so whatever waits for
/// its end goes on.
/// </summary>
public sealed class DesktopVideoBackend(GameHost host, AudioDevice audio) : IVideoBackend
{
    private const double FailedMovieSeconds = 1.0;

    private DesktopPlayer? _player;
    private bool _wantPlaying, _reachedEnd, _failed;
    private double _failedPlayed;
    private float _volume = 1f;
    private bool _mute;
    private float _appliedListener = -1f;

    public string? Path { get; private set; }

    /// <summary>True when the file could not be opened; the view shows a placeholder naming it.</summary>
    public bool Failed => _failed;

    public bool Unavailable => _failed;

    public DesktopPlayer? Player => _player;

    /// <summary>Bumped when a new frame is due on screen.</summary>
    public int FrameVersion { get; private set; }

    public VideoFrame? Frame => _player?.Current;

    public VideoInfo? Info => _player?.Info;

    private string? _preloaded;

    /// <summary>
    /// Opens the movie and decodes its first frames, paused, so that a later Open of the same
    /// movie and Play show its first frame at once (a transition movie, while the participant is
    /// still at the station).
    /// </summary>
    public void Preload(string url)
    {
        if (_player is not null || _failed || _probing is not null) return;
        Open(url);
        if (_player is null) return;
        _player.Preload();
        _preloaded = Path;
    }

    public bool IsPreloaded => _preloaded is not null;

    public void Open(string url)
    {
        if (_preloaded is not null && _player is not null && Resolve(url) == _preloaded)
        {
            _preloaded = null;
            return;
        }
        _preloaded = null;
        Close();
        Path = Resolve(url);
        // A movie whose probe is still on its way (the Intro's, pressed for soon after the app
        // started) opens once it is known, a few frames later: waiting for it here held the
        // scene's first frame for up to 170 ms.
        if (VideoProbeCache.IsWarming(Path))
        {
            var path = Path;
            _probing = Task.Run(() => VideoProbeCache.TryProbe(path, out _));
            return;
        }
        OpenNow();
    }

    private Task? _probing;

    private void OpenNow()
    {
        _player = DesktopPlayer.Open(Path!, audio, host.Log.Error);
        _failed = _player is null;
        _failedPlayed = 0;
        if (_player is null) return;
        _player.IsLooping = false;
        _player.Ended += _ => _reachedEnd = true;
        ApplyVolume();
    }

    /// <summary>A URL or path as a file: absolute paths and file URLs as they are, anything else in the streaming-assets folder.</summary>
    public string Resolve(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return new Uri(url).LocalPath;
        return System.IO.Path.IsPathRooted(url) ? url : host.Resources.StreamingAsset(url);
    }

    public void Play()
    {
        _wantPlaying = true;
        _player?.Play();
    }

    public void Pause()
    {
        _wantPlaying = false;
        _player?.Pause();
    }

    public void Stop()
    {
        _wantPlaying = false;
        _failedPlayed = 0;
        _player?.Stop();
    }

    public void Seek(long frame)
    {
        _failedPlayed = 0;
        if (_player is null) return;
        _player.SeekToFrame(frame);
        if (_wantPlaying) _player.Play();
        _reachedEnd = false;
    }

    public bool Tick(double seconds)
    {
        if (_failed)
        {
            if (!_wantPlaying) return false;
            var before = _failedPlayed;
            _failedPlayed += seconds;
            return before < FailedMovieSeconds && _failedPlayed >= FailedMovieSeconds;
        }
        if (_player is null && _probing is { IsCompleted: true })
        {
            _probing = null;
            OpenNow();
            if (_wantPlaying) _player?.Play();
            if (_failed) return false;
        }
        if (_player is null) return false;
        // The global volume scales every sound; a volume control changes it after it set the track's.
        if (_appliedListener != MediaBackends.For(host).ListenerVolume) ApplyVolume();
        if (_player.Update() is not null) FrameVersion++;
        if (!_reachedEnd) return false;
        _reachedEnd = false;
        return true;
    }

    public ulong FrameCount => _player is null ? 0 : (ulong)Math.Max(0, _player.FrameCount);

    public double FrameRate => _player?.Info.FrameRate ?? 30;

    public long CurrentFrame => Math.Max(0, _player?.CurrentFrame ?? 0);

    public ushort AudioTrackCount => _player is { Info.HasAudio: true } ? (ushort)1 : (ushort)0;

    // One sound track is all the movies here carry; its volume and mute are the player's.
    public void SetTrackVolume(ushort track, float volume)
    {
        if (track != 0) return;
        _volume = volume;
        ApplyVolume();
    }

    public void SetTrackMute(ushort track, bool mute)
    {
        if (track != 0) return;
        _mute = mute;
        ApplyVolume();
    }

    private void ApplyVolume()
    {
        if (_player is null) return;
        _appliedListener = MediaBackends.For(host).ListenerVolume;
        _player.Volume = _volume * _appliedListener;
        _player.Mute = _mute;
    }

    private void Close()
    {
        _probing = null;
        _player?.Dispose();
        _player = null;
        _reachedEnd = false;
    }

    public void Dispose() => Close();
}
