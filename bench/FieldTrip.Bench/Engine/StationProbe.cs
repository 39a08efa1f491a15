/*
 * Opens one scene in two hosts, leaves the first whole and deactivates up to four objects in the
 * second, then measures them by turns for ten rounds. Open prepares a host, Measure adds frame
 * times to that host's list and returns the bytes allocated, and Report turns both into a line of
 * text. Registry and content folder are shared, so the hosts differ only in the deactivated
 * objects.
 */
using System.Diagnostics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;

namespace FieldTrip.Bench.Engine;

/// <summary>
/// "station-probe": the host frame of a shipped station, as it ships and with its task form and
/// action log switched off, interleaved so the machine's load falls on both alike. The research
/// part of a station's frame is the difference.
/// </summary>
public static class StationProbe
{
    public static void Run(string scene, int frames)
    {
        var content = ContentRoot();
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(FieldTrip.Tour.Research.Submit).Assembly);
        using var shipped = Open(content, registry, scene, research: true);
        using var bare = Open(content, registry, scene, research: false);
        var (withTimes, withBytes) = (new List<double>(), 0L);
        var (withoutTimes, withoutBytes) = (new List<double>(), 0L);
        for (var round = 0; round < 10; round++)
        {
            // Integer division rounds the total down to a multiple of ten: 25 gives 2 frames a
            // round, 20 per host. At least 10 are needed, since Report indexes into the list.
            withBytes += Measure(shipped, frames / 10, withTimes);
            withoutBytes += Measure(bare, frames / 10, withoutTimes);
        }
        Console.WriteLine($"{scene} with its form and log:    {Report(withTimes, withBytes)}");
        Console.WriteLine($"{scene} without them:             {Report(withoutTimes, withoutBytes)}");
    }

    private static GameHost Open(string content, ComponentRegistry registry, string scene, bool research)
    {
        var source = new ContentSceneSource(content, registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
        // Set before the scene loads, so the scripted backend is in place by the time a scene
        // object asks for video.
        MediaBackends.For(host).CreateVideo = static () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        host.Scenes.LoadScene(scene);
        host.RunFrames(3);
        if (!research)
            foreach (var path in new[] { "Task", "Tour/ActionLog", "HUD/ActionLog", "Interactables/ActionLog" })
                host.Scenes.ActiveScene!.FindByPath(path)?.SetActive(false);
        // Sixty unmeasured frames let either host settle, which keeps the cost of loading and
        // switching off out of the figures.
        host.RunFrames(60);
        return host;
    }

    /// <summary>
    /// Counts bytes allocated on the calling thread only; work the host does on other threads does
    /// not show.
    /// </summary>
    private static long Measure(GameHost host, int frames, List<double> times)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string Report(List<double> times, long bytes)
    {
        // Sorts the caller's list in place. With 20,000 samples the median is entry 10,000 and p95
        // entry 19,000; bytes are divided by the samples taken, not by the frames asked for.
        times.Sort();
        return $"median {times[times.Count / 2]:F4} ms, p95 {times[times.Count * 95 / 100]:F4} ms, {(double)bytes / times.Count:F1} B/frame";
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build-order.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found");
    }
}
