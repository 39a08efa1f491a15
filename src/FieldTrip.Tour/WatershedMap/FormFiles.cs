using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// The map survey's files, in the folder of the offline REDCap files so that copying that one
/// folder off a headset takes them all. The offline file, the link file and the delivered ledger
/// are only appended, each line flushed to disk before it counts; all are the owner's only.
/// </summary>
public static class FormFiles
{
    /// <summary>One JSON line per response that was not delivered: kind, time, responseId and the ten pairs.</summary>
    public const string Offline = "form_offline.txt";

    /// <summary>One tab-separated line per response: session id, GLOBAL_RECORD_ID, kind, time, responseId.</summary>
    public const string Links = "form_links.txt";

    /// <summary>Write-ahead journal of posts whose outcome is not yet handled, recovered after a crash.</summary>
    public const string Journal = "form_pending.txt";

    /// <summary>The responseIds of offline lines a resend delivered, so each line is resent until it is in, then never again.</summary>
    public const string Delivered = "form_delivered.txt";

    /// <summary>This machine's folder of them: the offline folder of the data directory.</summary>
    public static string FolderOf(GameHost host) => Path.Combine(host.Options.Paths.DataDir, OfflineStore.Folder);

    /// <summary>The files of a folder, written as the offline REDCap files are.</summary>
    public static OfflineStore StoreFor(string folder, EngineLog log) => new(folder, log);

    public static OfflineStore StoreFor(GameHost host) => StoreFor(FolderOf(host), host.Log);
}
