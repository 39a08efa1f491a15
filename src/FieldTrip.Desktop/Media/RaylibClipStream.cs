using System.Diagnostics;
using Raylib_cs;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// A sound file played through Raylib's own decoders (WAV, OGG Vorbis, MP3) as a music stream:
/// decoded a part at a time, so a long ambient loop never sits in memory whole.
/// </summary>
public sealed class RaylibClipStream : IClipStream
{
    /// <summary>
    /// Frames per half of the stream's buffer: about 170 ms at 48 kHz, so a frame that takes far
    /// longer than usual (a panorama loading) still finds sound queued.
    /// </summary>
    public const int BufferFrames = 8192;

    /// <summary>The most of a clip's end given up to stop it before the device wraps round to its start.</summary>
    public const double MaxLead = 0.05;

    private readonly AudioDevice _device;
    private readonly double _length;
    private Music _music;
    private bool _running;
    private double _lastPosition;
    private bool _disposed;
    private long _lastUpdate;

    private RaylibClipStream(AudioDevice device, Music music)
    {
        _device = device;
        _music = music;
        _length = Raylib.GetMusicTimeLength(music);
    }

    /// <summary>Opens <paramref name="file"/>; null with the reason when it cannot be read or decoded.</summary>
    public static RaylibClipStream? Open(AudioDevice device, string file, out string? error)
    {
        error = null;
        if (!device.IsAvailable)
        {
            error = "no sound device";
            return null;
        }
        if (!File.Exists(file))
        {
            error = "no such file";
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        // Raylib reports a file it cannot decode in its own words; the caller says it once, in ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var music = Raylib.LoadMusicStream(file);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib has already freed what a failed load opened.
        if (!Raylib.IsMusicValid(music))
        {
            error = "not a sound Raylib can decode (WAV, OGG Vorbis or MP3)";
            return null;
        }
        // Raylib is always told to loop: its own end of a clip stops the stream as soon as the last
        // part is queued, cutting off up to two buffers of sound. The end of a clip that does not
        // loop is found here instead (and the engine's clock stops it too).
        music.Looping = true;
        return new RaylibClipStream(device, music);
    }

    public bool Looping { private get; set; }

    public float Volume
    {
        set => Raylib.SetMusicVolume(_music, value);
    }

    public double SecondsHeard { get; private set; }

    /// <summary>The Raylib stream underneath, for a processor to listen in on what the device takes.</summary>
    public AudioStream Stream => _music.Stream;

    public void Play()
    {
        _lastUpdate = 0;
        Raylib.PlayMusicStream(_music);
        _running = true;
    }

    public void Pause()
    {
        _ = Count();
        Raylib.PauseMusicStream(_music);
        _running = false;
    }

    public void Stop()
    {
        _ = Count();
        Raylib.StopMusicStream(_music);
        _running = false;
        _lastPosition = 0;
    }

    public void Seek(double seconds)
    {
        _ = Count();
        Raylib.SeekMusicStream(_music, (float)seconds);
        _lastPosition = seconds;
    }

    public void Update()
    {
        if (!_running) return;
        var now = Stopwatch.GetTimestamp();
        var sinceLast = _lastUpdate == 0 ? 0 : Math.Min(Stopwatch.GetElapsedTime(_lastUpdate, now).TotalSeconds, MaxLead);
        _lastUpdate = now;
        // A stop is heard at once and the next look is about a frame away, so a clip that does not
        // loop ends up to a frame early rather than letting the device come round to its start.
        var wrapped = Count();
        if (!Looping && (wrapped || _lastPosition + sinceLast >= _length))
        {
            Raylib.StopMusicStream(_music);
            _running = false;
            _lastPosition = 0;
            return;
        }
        Raylib.UpdateMusicStream(_music);
    }

    /// <summary>
    /// Adds what the device took since the last look, from Raylib's position in the clip (which
    /// wraps at the end). True when it wrapped; a position a hair behind the last (the estimate
    /// wobbles as buffers change hands) is no progress, not a loop.
    /// </summary>
    private bool Count()
    {
        if (!_running) return false;
        double position = Raylib.GetMusicTimePlayed(_music);
        var played = position - _lastPosition;
        var wrapped = played < -_length / 2;
        if (wrapped) played += _length;
        else if (played < 0) return false;
        SecondsHeard += played;
        _lastPosition = position;
        return wrapped;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _running = false;
        // After the device has closed (the window's run is over) Raylib's audio state is gone with it.
        if (_device.IsAvailable) Raylib.UnloadMusicStream(_music);
    }
}
