using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Timing;

namespace FieldTrip.Tour.Research;

/// <summary>
/// `fieldtrip upload [--data FILE]`: a researcher's upload of a data file copied off a headset
/// (default: this machine's). Never part of a participant's run, since its record-name answer
/// replaces the run's record name.
/// </summary>
public static class UploadCommand
{
    /// <summary>
    /// Runs the upload; its exit code is one of <see cref="ExitCode"/>: done when every line was
    /// imported, failed when any was not, bad argument for a data file that is not there, bad
    /// settings, unreachable when REDCap did not answer. Progress goes to <paramref name="progress"/> as (handled, total) when given (the CLI
    /// draws a bar from it), otherwise as plain lines to <paramref name="output"/>.
    /// </summary>
    public static async Task<int> RunAsync(string? dataFile, TextWriter output, HostPaths? paths = null, ResearchSettings? settings = null,
        IProgress<(int Handled, int Total)>? progress = null, CancellationToken cancel = default)
    {
        // A data file named that is not there is the first thing to say, whatever the settings.
        if (dataFile is not null && !File.Exists(dataFile))
        {
            output.WriteLine($"--data names a file that is not there: {dataFile}");
            return ExitCode.BadArgument;
        }
        paths ??= HostPaths.FromEnvironment();
        settings ??= ResearchSettings.Load(paths.ConfigDir);
        ResearchSettings.Current = settings;
        using var host = new GameHost(new HostOptions { Clock = new RealClock(), Paths = paths, PersistPreferences = false });
        host.Log.MessageReceived += entry =>
        {
            if (entry.Type != LogType.Log || !entry.Message.StartsWith("Response from REDCap:", StringComparison.Ordinal))
                output.WriteLine((entry.Type == LogType.Log ? string.Empty : entry.Type.ToString().ToLowerInvariant() + ": ") + entry.Message);
        };
        if (!settings.Validate(host.Log)) return ExitCode.BadSettings;

        var store = SendTracker.StoreFor(host);
        SendTracker.RecoverPending(host); // sends an earlier run left in flight belong in this machine's data file
        var source = Path.GetFullPath(dataFile ?? store.Resolve(OfflineStore.data_path));
        if (!File.Exists(source))
        {
            output.WriteLine($"No data file at {source}: nothing was kept offline here.");
            return ExitCode.Done;
        }
        if (!Snapshot(source, store, output)) return ExitCode.Failed;

        var uploader = host.CreateObject("Upload").AddComponent<SubmitOffline>();
        UploadSummary? summary = null;
        uploader.Finished += s => summary = s;
        uploader.Progress += (done, total) =>
        {
            if (progress is not null) progress.Report((done, total));
            else output.WriteLine($"[{done}/{total}] records handled");
        };
        var deadline = DateTime.UtcNow + settings.Timeout * 3;
        host.RunFrame(); // the record-name request goes out
        uploader.sendOfflineResponses();
        while (summary is null && !cancel.IsCancellationRequested)
        {
            if (DateTime.UtcNow > deadline && SendTracker.InFlight == 0) break;
            host.RunFrame();
            await Task.Delay(5, CancellationToken.None);
        }
        SendTracker.WaitForAll(host, settings.Timeout);
        if (summary is null)
        {
            output.WriteLine("The upload did not finish; what was not imported is in the offline data file.");
            return ExitCode.Failed;
        }
        output.WriteLine(summary.ToString());
        return summary.NotSent > 0 ? ExitCode.Unreachable : summary.Complete ? ExitCode.Done : ExitCode.Failed;
    }

    // The upload reads its own copy, so a file still being written on this machine or a later
    // copy from the headset never changes under it.
    private static bool Snapshot(string source, OfflineStore store, TextWriter output)
    {
        try
        {
            var target = store.Resolve(SubmitOffline.data_path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            var sourceMap = Path.Combine(Path.GetDirectoryName(source)!, Path.GetFileName(OfflineStore.map_path));
            var targetMap = store.Resolve(SubmitOffline.map_path);
            if (File.Exists(sourceMap)) File.Copy(sourceMap, targetMap, overwrite: true);
            else File.Delete(targetMap);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The data file could not be copied for the upload: {e.Message}");
            return false;
        }
    }
}
