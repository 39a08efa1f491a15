using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Storage;
using FieldTrip.Engine.Timing;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Research;

/// <summary>
/// `fieldtrip upload [--data FOLDER|FILE]`: a researcher's upload of the offline files copied off a
/// headset (default: this machine's). The map and the ledger are read and written beside the data
/// file, so they travel with it. Never part of a participant's run, since its record-name answer
/// replaces the run's record name. The map survey responses kept offline in the same folder are sent
/// again to their forms too, and summed up on a line of their own.
/// </summary>
public static class UploadCommand
{
    /// <summary>
    /// Runs the upload; its exit code is one of <see cref="ExitCode"/>: done when every record line is
    /// in, failed when any is not (or the upload was stopped, or its files were not whole), bad settings,
    /// unreachable when REDCap never answered. Progress goes to <paramref name="progress"/> as (handled, total) when given; the
    /// log goes to the log file; <paramref name="output"/> gets the summary once, or why nothing ran.
    /// </summary>
    public static async Task<int> RunAsync(string? data, TextWriter output, HostPaths? paths = null, ResearchSettings? settings = null,
        IProgress<(int Handled, int Total)>? progress = null, bool writeLogFile = false, CancellationToken cancel = default)
    {
        // A data file or folder named that is not there is the first thing to say, whatever the settings.
        if (data is not null && !File.Exists(data) && !Directory.Exists(data))
        {
            output.WriteLine($"--data names a file or folder that is not there: {data}");
            return ExitCode.BadArgument;
        }
        paths ??= HostPaths.FromEnvironment();
        settings ??= ResearchSettings.Load(paths.ConfigDir);
        ResearchSettings.Current = settings;
        using var host = new GameHost(new HostOptions { Clock = new RealClock(), Paths = paths, PersistPreferences = false, WriteLogFile = writeLogFile });
        var problems = new List<string>();
        host.Log.MessageReceived += entry =>
        {
            if (entry.Type == LogType.Error) lock (problems) problems.Add(entry.Message);
        };
        var forms = await ResendFormsAsync(host, settings, data, cancel);
        var code = await UploadRecordsAsync(host, problems, data, output, settings, progress, cancel);
        if (forms is not null) output.WriteLine(forms.ToString());
        return code == ExitCode.Done && forms is { Complete: false } ? ExitCode.Failed : code;
    }

    /// <summary>The map survey's offline responses beside the data, sent again; null when there are none.</summary>
    private static async Task<FormResendSummary?> ResendFormsAsync(GameHost host, ResearchSettings settings, string? data, CancellationToken cancel)
    {
        FormPoster.RecoverPending(host); // posts an earlier run left in flight belong in this machine's offline file
        var folder = data is null ? FormFiles.FolderOf(host) : Directory.Exists(data) ? Path.GetFullPath(data) : Path.GetDirectoryName(Path.GetFullPath(data))!;
        if (!File.Exists(Path.Combine(folder, FormFiles.Offline))) return null;
        if (settings.Problem is null) settings.Forms.Validate(host.Log); // a broken file is the REDCap settings' one error
        var resend = FormResend.Start(host, settings.Forms, folder);
        while (!resend.IsDone && !cancel.IsCancellationRequested)
        {
            host.RunFrame();
            await Task.Delay(5, CancellationToken.None);
        }
        return resend.Summary;
    }

    private static async Task<int> UploadRecordsAsync(GameHost host, List<string> problems, string? data, TextWriter output, ResearchSettings settings,
        IProgress<(int Handled, int Total)>? progress, CancellationToken cancel)
    {
        if (!settings.Validate(host.Log))
        {
            Tell(output, problems, "The settings are not complete; nothing is sent.");
            return ExitCode.BadSettings;
        }

        var store = SendTracker.StoreFor(host);
        SendTracker.RecoverPending(host); // sends an earlier run left in flight belong in this machine's data file
        var source = DataFileOf(data is null ? store.Resolve(OfflineStore.data_path) : Path.GetFullPath(data));
        if (!File.Exists(source))
        {
            output.WriteLine($"No data file at {source}: nothing was kept offline here.");
            return ExitCode.Done;
        }
        var folder = Path.GetDirectoryName(source)!;
        var snapshot = store.Resolve(SubmitOffline.data_path);
        if (!Snapshot(source, snapshot, output)) return ExitCode.Failed;

        var uploader = host.CreateObject("Upload").AddComponent<SubmitOffline>();
        uploader.DataFile = snapshot;
        uploader.MapFile = Path.Combine(folder, Path.GetFileName(OfflineStore.map_path));
        uploader.LedgerFile = Path.Combine(folder, UploadLedger.FileName);
        UploadSummary? summary = null;
        uploader.Finished += s => summary = s;
        uploader.Progress += (done, total) => progress?.Report((done, total));
        host.RunFrame(); // the record-name request goes out
        uploader.sendOfflineResponses();
        while (summary is null && !cancel.IsCancellationRequested)
        {
            host.RunFrame();
            await Task.Delay(5, CancellationToken.None);
        }
        SendTracker.WaitForAll(host, settings.Timeout);
        if (summary is null)
        {
            output.WriteLine("The upload was stopped; the ledger beside the data file keeps what went in, and the next upload goes on from there.");
            return ExitCode.Failed;
        }
        output.WriteLine(summary.ToString());
        return summary.Unanswered ? ExitCode.Unreachable : summary.Complete ? ExitCode.Done : ExitCode.Failed;
    }

    /// <summary>A folder stands for the data file in it.</summary>
    private static string DataFileOf(string path) =>
        Directory.Exists(path) ? Path.Combine(path, Path.GetFileName(OfflineStore.data_path)) : path;

    private static void Tell(TextWriter output, List<string> problems, string fallback)
    {
        lock (problems) foreach (var p in problems) output.WriteLine(p);
        if (problems.Count == 0) output.WriteLine(fallback);
    }

    // The upload reads its own copy, so a file still being written on this machine or a later
    // copy from the headset never changes under it.
    private static bool Snapshot(string source, string target, TextWriter output)
    {
        try
        {
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(target)!);
            PrivateFiles.ReplaceAtomically(target, File.ReadAllBytes(source));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The data file could not be copied for the upload: {e.GetType().Name}.");
            return false;
        }
    }
}
