namespace FieldTrip.Engine.Media;

/// <summary>The sound output behind an <see cref="AudioSource"/>; the Desktop provides it.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioClip clip, double fromSeconds, bool loop);

    void Stop();

    void Pause();

    /// <summary>The effective volume: the source's volume times the listener's, 0 when muted.</summary>
    void SetVolume(float volume);
}
