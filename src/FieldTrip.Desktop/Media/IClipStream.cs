namespace FieldTrip.Desktop.Media;

/// <summary>
/// One sound file decoded as it plays: the few operations an audio source's output needs, so the
/// mapping from the engine's model to them can be checked without a sound device.
/// </summary>
public interface IClipStream : IDisposable
{
    bool Looping { set; }

    float Volume { set; }

    /// <summary>Starts from the beginning, or from where <see cref="Seek"/> put it.</summary>
    void Play();

    void Pause();

    /// <summary>Stops and rewinds to the start.</summary>
    void Stop();

    void Seek(double seconds);

    /// <summary>Decodes what the device is about to need; once a frame.</summary>
    void Update();

    /// <summary>Seconds of sound the device has taken from this stream since it was opened, across loops.</summary>
    double SecondsHeard { get; }
}
