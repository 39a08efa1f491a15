using System.Diagnostics;
using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.TermLinks;

namespace FieldTrip.Bench;

/// <summary>
/// The shipped first station's frame with its tooltip hidden, then with the tooltip shown and its
/// hotspot and the camera moved every frame (so it is placed, scaled and turned anew each time):
/// median frame time and managed bytes per frame of each, after the tooltip first appeared.
/// </summary>
public static class TooltipProbe
{
    public static void Run(int frames)
    {
        var content = NarrationBenchmarks.FindContent();
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(TooltipSystem).Assembly);
        var source = new ContentSceneSource(content, registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, content));
        host.Scenes.LoadScene("UPPERDAM");
        host.RunFor(3);
        var hotspot = host.Find("UpperdamHighlight (1)")!;
        var camera = Camera.Main(host)!.Transform;
        var home = hotspot.Transform.Position;

        Measure("tooltip hidden", host, frames, _ => { });
        TooltipSystem.SHOWtooltip("hpc_1a", "hpc_1a_title", hotspot, host);
        host.RunFrames(10);
        Measure("tooltip shown, moved every frame", host, frames, i =>
        {
            hotspot.Transform.Position = home + new Vector3(MathF.Sin(i * 0.01f), 0, MathF.Cos(i * 0.01f)) * 2f;
            camera.LocalEulerAngles = new Vector3(0, i * 0.05f % 360f, 0);
        });
        if (!host.FindObjectOfType<Tooltip>()!.GameObject.ActiveInHierarchy) throw new InvalidOperationException("The tooltip closed during the probe.");
    }

    private static void Measure(string what, GameHost host, int frames, Action<int> move)
    {
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            move(i);
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine(FormattableString.Invariant($"{what}: {frames} frames, median {times[frames / 2]:F4} ms, p99 {times[frames * 99 / 100]:F4} ms, {(double)allocated / frames:F2} B/frame"));
    }
}
