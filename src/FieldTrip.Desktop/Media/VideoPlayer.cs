using System.Diagnostics;

namespace FieldTrip.Desktop.Media;

public enum VideoState { Stopped, Playing, Paused, Ended }

/// <summary>
/// Plays one movie: which frame is due comes from a monotonic wall clock (not the sound device, which
/// may not exist), and the decoder only has to keep ahead of it. A late decoder drops frames rather
/// than slowing time. The clock starts when the first frame of a run is there, so a slow decoder
/// start does not eat the opening frames.
/// </summary>
public sealed class VideoPlayer : IDisposable
{
    private readonly Func<double> _clock;
    private readonly Func<IAudioSink>? _createSink;
    private readonly Action<string> _logError;
    private FfmpegVideoDecoder? _video;
    private FfmpegAudioDecoder? _audio;
    private IAudioSink? _sink;
    private VideoFrame? _current;
    private double _anchorTime, _anchorPosition;
    private bool _waitingForFirstFrame;
    private long _loopsSignalled;
    private float _volume = 1f;
    private bool _mute;

    /// <param name="createSink">Where sound goes; null plays no sound at all (the track is not decoded).</param>
    /// <param name="clock">Seconds; defaults to a monotonic wall clock. Tests pass their own.</param>
    public VideoPlayer(VideoInfo info, Func<IAudioSink>? createSink, Func<double>? clock = null, Action<string>? logError = null)
    {
        Info = info;
        _createSink = info.HasAudio ? createSink : null;
        var start = Stopwatch.GetTimestamp();
        _clock = clock ?? (() => Stopwatch.GetElapsedTime(start).TotalSeconds);
        _logError = logError ?? (_ => { });
    }

    /// <summary>
    /// Probes and opens a movie (a path; see <see cref="MovieLocation.Resolve"/> for names and URLs);
    /// null, with the reason logged naming the file, when it cannot be played.
    /// </summary>
    public static VideoPlayer? Open(string path, AudioDevice device, Action<string> logError, Func<double>? clock = null)
    {
        var info = VideoProbeCache.TryProbe(path, out var error);
        if (info is null)
        {
            logError($"Cannot play the movie: {error}.");
            return null;
        }
        return new VideoPlayer(info, device.IsAvailable ? () => new RaylibAudioSink() : () => new SilentAudioSink(), clock, logError);
    }

    public VideoInfo Info { get; }

    public long FrameCount => Info.FrameCount;

    public VideoState State { get; private set; }

    public bool IsPlaying => State == VideoState.Playing;

    public bool IsLooping { get; set; }

    /// <summary>The frame on screen; -1 before the first, and after a seek until its frame arrives.</summary>
    public long CurrentFrame => _current?.Index ?? -1;

    /// <summary>The newest decoded frame, shown now.</summary>
    public VideoFrame? Current => _current;

    /// <summary>The clock's position, in frames counted across loops.</summary>
    public double Position => State == VideoState.Playing && !_waitingForFirstFrame
        ? _anchorPosition + (_clock() - _anchorTime) * Info.FrameRate
        : _anchorPosition;

    public double TimeSeconds => Position / Info.FrameRate % Math.Max(Info.DurationSeconds, 1e-9);

    /// <summary>Sample frames of the sound track read from the movie (0 when it has none or plays without sound).</summary>
    public long AudioFramesRead => _audio?.FramesRead ?? 0;

    public long FramesDecoded => _video?.FramesDecoded ?? 0;

    /// <summary>Frames put on screen since the player was made.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Frames decoded but passed over because the clock had moved past them: the decoder fell behind.</summary>
    public long FramesSkipped { get; private set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>The end of the movie was reached; raised once per loop, and once at the end of a movie that does not loop.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>A movie that does not loop has played its last frame.</summary>
    public event Action<VideoPlayer>? Ended;

    public void Play()
    {
        switch (State)
        {
            case VideoState.Playing:
                return;
            case VideoState.Paused when _video is not null:
                _video.Release();
                _audio?.Release();
                _anchorTime = _clock();
                _sink?.Resume(_anchorTime);
                State = VideoState.Playing;
                return;
            case VideoState.Ended:
                _anchorPosition = 0;
                _loopsSignalled = 0;
                break;
        }
        State = VideoState.Playing;
        StartDecoders((long)_anchorPosition);
    }

    public void Pause()
    {
        if (State != VideoState.Playing) return;
        _anchorPosition = Position;
        State = VideoState.Paused;
        _sink?.Pause();
    }

    public void Stop()
    {
        StopDecoders();
        Release(ref _current);
        _anchorPosition = 0;
        _loopsSignalled = 0;
        State = VideoState.Stopped;
    }

    /// <summary>Shows frame <paramref name="frame"/> next, playing on from there if playing.</summary>
    public void SeekToFrame(long frame)
    {
        frame = Math.Clamp(frame, 0, Math.Max(0, FrameCount - 1));
        _anchorPosition = frame;
        _loopsSignalled = 0;
        if (State == VideoState.Ended) State = VideoState.Paused;
        if (State == VideoState.Stopped) State = VideoState.Paused;
        StartDecoders(frame);
        if (State == VideoState.Paused) _sink?.Pause();
    }

    /// <summary>
    /// Makes the movie ready ahead, paused at its first frame: as a seek to frame 0, except that
    /// its decoders wait for a moment when no other movie is decoding.
    /// </summary>
    public void Preload()
    {
        _anchorPosition = 0;
        _loopsSignalled = 0;
        if (State is VideoState.Ended or VideoState.Stopped) State = VideoState.Paused;
        StartDecoders(0, ahead: true);
        if (State == VideoState.Paused) _sink?.Pause();
    }

    /// <summary>
    /// Advances to the frame the clock is at; call once per app frame. Returns the frame to put on
    /// screen when it changed, else null.
    /// </summary>
    public VideoFrame? Update()
    {
        if (_video is null || State is VideoState.Stopped) return null;
        if (_waitingForFirstFrame && _video.TryPeek(out _))
        {
            _waitingForFirstFrame = false;
            _anchorTime = _clock();
            _sink?.Reset(_anchorTime);
            if (State == VideoState.Paused) _sink?.Pause();
        }

        var position = Position;
        var target = (long)Math.Floor(position);
        if (!IsLooping && target >= FrameCount) target = FrameCount - 1;
        var loopsPassed = IsLooping ? (long)(position / FrameCount) : position >= FrameCount ? 1 : 0;
        while (_loopsSignalled < loopsPassed)
        {
            _loopsSignalled++;
            LoopPointReached?.Invoke(this);
        }

        VideoFrame? shown = null;
        while (_video.TryPeek(out var next) && next.Position <= target && _video.TryTake(out next))
        {
            if (shown is not null) FramesSkipped++;
            Release(ref _current);
            _current = next;
            shown = next;
        }
        if (shown is not null) FramesShown++;

        if (_audio is not null && _sink is not null) _sink.Pump(_audio.Buffer, _clock());

        if (!IsLooping && State == VideoState.Playing && position >= FrameCount)
        {
            _anchorPosition = FrameCount;
            State = VideoState.Ended;
            _sink?.Pause();
            Ended?.Invoke(this);
        }
        return shown;
    }

    /// <summary>Runs <see cref="Update"/> until frame <paramref name="frame"/> is shown, for tools and tests that need that exact frame.</summary>
    public bool WaitForFrame(long frame, TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            Update();
            if (CurrentFrame == frame) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private void StartDecoders(long frame, bool ahead = false)
    {
        StopDecoders();
        // A paused movie (a seek while paused, a preload) needs only the frames and the sound at its position.
        var held = State != VideoState.Playing;
        if (_createSink is not null) _audio = new FfmpegAudioDecoder(Info.Path, frame / Info.FrameRate, IsLooping, _logError, held, Info.DurationSeconds, ahead);
        // Held decoders take turns already; a movie starting to play reads its whole sound first.
        var sound = _audio;
        _video = new FfmpegVideoDecoder(Info, frame, IsLooping, _logError, held: held, ahead: ahead,
            afterSound: !held && sound is { DecodesWhole: true } ? () => !sound.FirstRunOver : null);
        if (_createSink is not null)
        {
            _sink ??= _createSink();
            ApplyVolume();
        }
        _waitingForFirstFrame = true;
    }

    private void StopDecoders()
    {
        if (_video is not null && _current is not null) _video.Recycle(_current);
        _current = null;
        _video?.Dispose();
        _audio?.Dispose();
        _video = null;
        _audio = null;
    }

    private void Release(ref VideoFrame? frame)
    {
        if (frame is not null) _video?.Recycle(frame);
        frame = null;
    }

    private void ApplyVolume()
    {
        if (_sink is not null) _sink.Volume = _mute ? 0f : _volume;
    }

    public void Dispose()
    {
        StopDecoders();
        _sink?.Dispose();
        _sink = null;
        State = VideoState.Stopped;
    }
}
