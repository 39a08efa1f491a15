using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Media;

/// <summary>
/// Which decoders and audio outputs a host uses. The Desktop installs its real ones at start;
/// headless hosts get scripted stand-ins. Also the global listener volume.
/// </summary>
public sealed class MediaBackends
{
    private MediaBackends() { }

    public static MediaBackends For(GameHost host) => HostLocal<MediaBackends>.Get(host, static _ => new MediaBackends());

    public Func<IVideoBackend> CreateVideo { get; set; } = static () => new ScriptedVideoBackend();

    /// <summary>Makes the sound output of an audio source; null means silent (the model still plays by the clock).</summary>
    public Func<IAudioBackend?> CreateAudio { get; set; } = static () => null;

    private float _listenerVolume = 1f;

    /// <summary>The volume of everything heard, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Math.Clamp(value, 0f, 1f);
    }
}
