using FieldTrip.Redcap;
using FieldTrip.Redcap.Forms;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

/// <summary>
/// The dev server's form route on loopback, as a form service for the map survey: every post as it
/// arrived (bytes and headers), the responses it stored, its faults, and research settings whose
/// forms post to it.
/// </summary>
public sealed class LoopbackForms : IDisposable
{
    private readonly RedcapDevServer _server;
    private readonly List<FormCapture> _posts = new();

    public LoopbackForms(double timeoutSeconds = 5)
    {
        _server = RedcapDevServer.StartAsync(new RedcapDevServerOptions(
            Token: "0123456789ABCDEF0123456789ABCDEF",
            FormRecorder: post => { lock (_posts) _posts.Add(post); })).GetAwaiter().GetResult();
        // Past the clients' time-out, yet short enough that a process waiting for a hung post stays quick.
        _server.FormFaults.HangMs = 2000;
        Settings = SettingsFor(Url(FormKind.Pre), Url(FormKind.Post), timeoutSeconds);
    }

    public int Port => _server.Port;

    public string Url(FormKind kind) => _server.FormResponseUrl(kind.DevFormId());

    /// <summary>Research settings with no REDCap and the two forms on this server.</summary>
    public ResearchSettings Settings { get; }

    public static ResearchSettings SettingsFor(string? pre, string? post, double timeoutSeconds = 5) => new()
    {
        QUIT_WAIT_SECONDS = 1,
        Forms = new FormSettings(
            new FormTarget(FormKind.Pre, pre, FormKind.Pre.DefaultKeys()),
            new FormTarget(FormKind.Post, post, FormKind.Post.DefaultKeys()),
            timeoutSeconds),
    };

    public FormFaults Faults => _server.FormFaults;

    /// <summary>Every post as it arrived, before any check or fault, in order of arrival.</summary>
    public FormCapture[] Posts { get { lock (_posts) return _posts.ToArray(); } }

    /// <summary>The responses stored, once each.</summary>
    public IReadOnlyList<StoredFormResponse> Stored => _server.FormResponses();

    public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
