namespace FieldTrip.Engine.Media;

/// <summary>
/// What decodes a video for a <see cref="VideoPlayer"/>: the Desktop's real decoder, or
/// <see cref="ScriptedVideoBackend"/> in tests. Called on the main loop only.
/// </summary>
public interface IVideoBackend : IDisposable
{
    /// <summary>Starts opening the file; the frame count becomes known later.</summary>
    void Open(string url);

    void Play();

    void Pause();

    void Stop();

    void Seek(long frame);

    /// <summary>Advances by the frame time; returns true when the end of the clip was reached in this step.</summary>
    bool Tick(double seconds);

    /// <summary>0 until the file's header has been read.</summary>
    ulong FrameCount { get; }

    double FrameRate { get; }

    long CurrentFrame { get; }

    ushort AudioTrackCount { get; }

    void SetTrackVolume(ushort track, float volume);

    void SetTrackMute(ushort track, bool mute);

    /// <summary>True when the opened file cannot be played (missing, unreadable); it never gains frames.</summary>
    bool Unavailable => false;
}
