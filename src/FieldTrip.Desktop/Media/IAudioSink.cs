namespace FieldTrip.Desktop.Media;

/// <summary>Where a movie's decoded sound goes. Pumped from the frame loop.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes what is due from <paramref name="buffer"/>; <paramref name="now"/> is the player's clock.</summary>
    void Pump(PcmBuffer buffer, double now);

    void Pause();

    void Resume(double now);

    /// <summary>Forgets any timing state, for a new decoder after a seek or restart.</summary>
    void Reset(double now);

    float Volume { get; set; }
}
