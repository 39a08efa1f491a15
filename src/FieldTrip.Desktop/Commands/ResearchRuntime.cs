using System.Security.Cryptography;
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Desktop.Commands;

/// <summary>
/// Research data for a run of the app: the settings, and when no REDCap endpoint is configured a
/// REDCap-compatible server in this process on loopback, so that a try-out on a laptop stores its
/// records end to end with nothing set up; the map survey's forms, when no form address is set, go to
/// that server's form route too. At start, map survey responses kept offline are sent again.
/// </summary>
public sealed class ResearchRuntime : IDisposable
{
    private readonly RedcapDevServer? _embedded;

    private ResearchRuntime(RedcapDevServer? embedded) => _embedded = embedded;

    public bool UsesEmbeddedServer => _embedded is not null;

    public static ResearchRuntime Start(GameHost host)
    {
        _ = SendWarmUp.Start();
        var settings = ResearchSettings.Load(host.Options.Paths.ConfigDir);
        if (settings.Problem is not null)
        {
            // A broken settings file is the researcher's to mend; a local server would hide it.
            ResearchSettings.Current = settings;
            settings.Validate(host.Log); // logs the problem, one line
            SendTracker.RecoverPending(host);
            FormPoster.RecoverPending(host);
            return new ResearchRuntime(null);
        }
        if (!string.IsNullOrWhiteSpace(settings.API_PATH))
        {
            ResearchStartup.Start(host); // checks the configured settings, recovers interrupted sends, resends map answers
            return new ResearchRuntime(null);
        }

        var token = RandomNumberGenerator.GetHexString(32, lowercase: false);
        var db = Path.Combine(host.Options.Paths.DataDir, "redcap-dev.sqlite");
        // The database holds the answers: the owner's only, as the offline files are. SQLite
        // gives its journal files the database file's mode, so an empty file made first will do.
        FieldTrip.Engine.Storage.PrivateFiles.EnsureFolder(host.Options.Paths.DataDir);
        if (!File.Exists(db)) FieldTrip.Engine.Storage.PrivateFiles.CreateExclusive(db).Dispose();
        else if (FieldTrip.Engine.Storage.PrivateFiles.Tighten(db)) host.Log.Warning("The local REDCap database was open to other users; it is now readable by its owner only.");
        var server = RedcapDevServer.StartAsync(new RedcapDevServerOptions(0, token, db)).GetAwaiter().GetResult();
        ResearchSettings.Current = new ResearchSettings
        {
            API_PATH = server.EndpointUrl,
            API_TOKEN = token,
            OFFLINE_API_TOKEN = token,
            Forms = settings.Forms.WithFallback(kind => FormUrl(server, kind)),
            REDCAP_TIMEOUT_SECONDS = settings.REDCAP_TIMEOUT_SECONDS,
            QUIT_WAIT_SECONDS = settings.QUIT_WAIT_SECONDS,
            UPLOAD_REQUESTS_PER_SECOND = settings.UPLOAD_REQUESTS_PER_SECOND,
        };
        // Neither the endpoint nor the token goes into the log; the database is the researcher's to find.
        host.Log.Log($"No REDCap endpoint is configured: records go to a local REDCap-compatible server whose data is in {db}.");
        SendTracker.RecoverPending(host);
        ResearchStartup.StartForms(host, ResearchSettings.Current);
        return new ResearchRuntime(server);
    }

    private static string FormUrl(RedcapDevServer server, FormKind kind) => server.FormResponseUrl(kind.DevFormId());

    public void Dispose() => _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
