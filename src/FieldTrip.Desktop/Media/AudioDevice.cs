using FieldTrip.Engine.Logging;
using Raylib_cs;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// The sound device, or its absence. Machines without one (a server under Xvfb) run silent with a
/// single log line; everything that plays sound still runs its clock off the wall clock.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private AudioDevice(bool available) => IsAvailable = available;

    public bool IsAvailable { get; private set; }

    /// <summary>The listener's volume, 0..1, applied on top of every track's own.</summary>
    public float ListenerVolume
    {
        get => _listener;
        set
        {
            _listener = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) Raylib.SetMasterVolume(_listener);
        }
    }

    private float _listener = 1f;

    public static AudioDevice Open(EngineLog log)
    {
        // Raylib warns about a missing device in its own words; say it once, in ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("No sound device (failed to initialize playback device): running silent.");
        return new AudioDevice(ready);
    }

    /// <summary>A device that never opened, for runs with no window.</summary>
    public static AudioDevice Silent() => new(false);

    public void Dispose()
    {
        if (!IsAvailable) return;
        IsAvailable = false;
        Raylib.CloseAudioDevice();
    }
}
