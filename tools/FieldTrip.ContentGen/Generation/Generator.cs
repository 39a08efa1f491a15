/*
 * Runs one generation pass over a content directory and returns an exit code: 0 when nothing
 * failed, 1 when some output failed, 2 when the sources, fonts or ffmpeg could not be had. Run
 * loads the inputs, has Planner list the outputs, and keeps those whose hash or file does not
 * match HashStore. It then clears out unplanned files and makes the stale outputs in parallel. The
 * workers share the store, the log and the failure queue, so log writes there take a lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Movies;
using FieldTrip.ContentGen.Sources;

namespace FieldTrip.ContentGen.Generation;

/// <summary>Makes every output that is missing or whose inputs changed, in parallel, biggest first.</summary>
public static class Generator
{
    public static int Run(string contentDir, bool force, int jobs, TextWriter log, ProgressBar? progress = null)
    {
        var generated = Path.Combine(contentDir, "generated");
        ContentSources sources;
        FontSet fonts;
        try
        {
            sources = ContentSources.Load(Path.Combine(contentDir, "source"));
            fonts = FontSet.Load(Path.Combine(contentDir, "fonts"));
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            log.WriteLine($"contentgen: {e.Message}");
            return 2;
        }
        using var _ = fonts;
        var clock = Stopwatch.StartNew();
        string? ffmpeg = null;
        // The lambda reads the variable when called, not now, so the planner can be built before
        // ffmpeg has been located.
        var planner = new Planner(sources, fonts, () => ffmpeg!);
        var items = planner.Plan();
        var store = new HashStore(Path.Combine(generated, ".hashes"));
        var stale = items.Where(i => force || !store.IsCurrent(i.Output, i.Hash, generated)).ToList();

        if (stale.Any(i => i.NeedsFfmpeg))
        {
            ffmpeg = Ffmpeg.Locate();
            if (ffmpeg is null)
            {
                log.WriteLine("contentgen: ffmpeg not found. The movies are encoded by Debian's ffmpeg: install it " +
                              "(sudo apt-get install ffmpeg) or point FIELDTRIP_FFMPEG at an ffmpeg executable.");
                return 2;
            }
        }

        // The directories must exist before RemoveUnplanned lists them and before a worker opens a
        // temporary file there.
        foreach (var dir in Planner.OutputDirs)
            Directory.CreateDirectory(Path.Combine(generated, dir));
        RemoveUnplanned(generated, items, store, log);

        var failures = new ConcurrentQueue<string>();
        progress?.Start(stale.Count);
        Parallel.ForEach(stale.OrderByDescending(i => i.Cost), new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            var target = Path.Combine(generated, item.Output);
            // The temporary file sits beside its target, so the move is a rename within one
            // directory. If a run is killed, the leftover is not a planned name and the next run's
            // RemoveUnplanned deletes it.
            var tmp = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileNameWithoutExtension(target)}.tmp{Path.GetExtension(target)}");
            var sw = Stopwatch.StartNew();
            try
            {
                var what = item.Produce(tmp);
                File.Move(tmp, target, overwrite: true);
                // Recorded only after the move: stopping between the two merely repeats the work,
                // while the reverse order could mark an old file as current.
                store.Record(item.Output, item.Hash);
                lock (log) log.WriteLine($"generated {item.Output} ({what}) in {sw.Elapsed.TotalSeconds:0.0} s");
            }
            catch (Exception e)
            {
                // Catching here keeps one failure from ending the whole loop. The target and its
                // recorded hash stay as they were.
                File.Delete(tmp);
                failures.Enqueue($"{item.Output}: {e.Message}");
                lock (log) log.WriteLine($"FAILED    {item.Output}: {e.Message}");
            }
            progress?.Advance(item.Output);
        });
        progress?.Finish();

        var made = stale.Count - failures.Count;
        log.WriteLine($"contentgen: {made} generated, {items.Count - stale.Count} up to date, {failures.Count} failed, in {clock.Elapsed.TotalSeconds:0.0} s ({generated})");
        return failures.IsEmpty ? 0 : 1;
    }

    private static void RemoveUnplanned(string generated, List<GenItem> items, HashStore store, TextWriter log)
    {
        var planned = items.Select(i => i.Output).ToHashSet(StringComparer.Ordinal);
        store.Prune(planned);
        foreach (var dir in Planner.OutputDirs)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(generated, dir)))
            {
                // Joined with a forward slash, as the planned paths are, so the ordinal lookup
                // also matches on Windows.
                var rel = $"{dir}/{Path.GetFileName(file)}";
                if (planned.Contains(rel)) continue;
                File.Delete(file);
                log.WriteLine($"removed   {rel} (no longer in the sources)");
            }
    }
}
