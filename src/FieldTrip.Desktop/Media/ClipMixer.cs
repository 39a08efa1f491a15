using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Media;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// The audio sources' outputs in a window's run: it opens their files, tops their streams up once
/// a frame (after the components have had their say), and reports a file that cannot be played
/// once, however many sources or scenes ask for it.
/// </summary>
public sealed class ClipMixer : IFrameSystem
{
    public delegate IClipStream? ClipOpener(string file, out string? error);

    private readonly List<DesktopAudioBackend> _sources = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly string _contentRoot;
    private readonly ClipOpener _open;
    private double _heardByClosed;

    public ClipMixer(EngineLog log, string contentRoot, ClipOpener open)
    {
        _log = log;
        _contentRoot = contentRoot;
        _open = open;
    }

    /// <summary>
    /// Makes the host's audio sources heard through <paramref name="device"/>. Without a device they
    /// stay silent (their clocks still run): the device has said so once, nothing more is logged.
    /// </summary>
    public static ClipMixer? Install(GameHost host, AudioDevice device)
    {
        var media = MediaBackends.For(host);
        if (!device.IsAvailable)
        {
            media.CreateAudio = static () => null;
            return null;
        }
        var mixer = host.GetSystem<ClipMixer>();
        if (mixer is null)
        {
            mixer = new ClipMixer(host.Log, host.Resources.ContentRoot, (string file, out string? error) => RaylibClipStream.Open(device, file, out error));
            host.AddSystem(mixer);
        }
        media.CreateAudio = mixer.Create;
        return mixer;
    }

    public IAudioBackend Create()
    {
        var source = new DesktopAudioBackend(this);
        _sources.Add(source);
        return source;
    }

    /// <summary>The outputs of the audio sources alive now.</summary>
    public IReadOnlyList<DesktopAudioBackend> Sources => _sources;

    /// <summary>Streams open now: one per live source that has played a file it could open.</summary>
    public int OpenStreams => _sources.Count(s => s.IsOpen);

    /// <summary>Seconds of sound the device has taken from every stream of this run.</summary>
    public double SecondsHeard => _heardByClosed + _sources.Sum(s => s.SecondsHeard);

    public void PostLateUpdate()
    {
        for (var i = 0; i < _sources.Count; i++) _sources[i].Pump();
    }

    /// <summary>A clip's file: a path inside the content folder, or an absolute one as it is.</summary>
    internal string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path);

    internal IClipStream? Open(string file)
    {
        if (_failed.Contains(file)) return null;
        string? error;
        IClipStream? stream;
        try { stream = _open(file, out error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            stream = null;
            error = e.Message;
        }
        if (stream is not null) return stream;
        _failed.Add(file);
        _log.Error($"Cannot play the sound {file}: {error ?? "it could not be opened"}. Its source stays silent.");
        return null;
    }

    internal void StreamClosed(double heard) => _heardByClosed += heard;

    internal void Forget(DesktopAudioBackend source) => _sources.Remove(source);
}
