/*
 * Takes a single host through three states, with the HUD object inactive, then active, then with
 * its books opened, and calls Measure in each. The states build on one another and none is undone,
 * so the order of the steps matters. For each state Measure prints frame times, bytes per frame,
 * and the size and allocation cost of the UI draw list.
 */
using System.Diagnostics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Bench.Hud;

/// <summary>
/// What the head-up menu costs the host frame at Upper Dam, headless: the shipped scene with the
/// menu switched off, the menu closed, and the journal, gallery and glossary open.
/// </summary>
public static class HudProbe
{
    public static void Run(string contentRoot, int frames)
    {
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(ButtonToggle).Assembly);
        var source = new ContentSceneSource(contentRoot, registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, contentRoot));
        host.Scenes.LoadScene("UPPERDAM");
        host.RunFrames(10);
        var hud = host.Scenes.ActiveScene!.FindByPath("HUD")!;
        // As in the window: the canvases hit-tested under a mouse that rests over the view.
        foreach (var root in host.Scenes.ActiveScene!.RootObjects)
            foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
                if (canvas.IsRootCanvas && canvas.GetComponent<FieldTrip.Engine.Events.CanvasRaycaster>() is null) canvas.GameObject.AddComponent<FieldTrip.Engine.Events.CanvasRaycaster>();
        FieldTrip.Engine.Events.EventSystem.For(host);
        // The position stays fixed for the whole run, so the three states are compared under the
        // same pointer.
        FieldTrip.Engine.Input.InputModel.For(host).SetMousePosition(new System.Numerics.Vector2(900, 200));
        hud.SetActive(false);
        Measure(host, frames, "menu switched off");
        hud.SetActive(true);
        Measure(host, frames, "menu closed");
        // Four objects make up three books, as the journal's Pages object is switched on in its
        // own right. The lookups are done before the clock starts, and a missing path throws here.
        var books = new[] { "Journal", "Journal/Pages", "Gallery", "Glossary" }.Select(p => hud.Transform.Find(p)!.GameObject).ToList();
        // Times the activation together with the one frame after it. This one-off cost is reported
        // by itself and stays out of the averages below.
        var opened = Stopwatch.GetTimestamp();
        foreach (var b in books) b.SetActive(true);
        host.RunFrames(1);
        Console.WriteLine($"opening the three books: first frame {Stopwatch.GetElapsedTime(opened).TotalMilliseconds:F2} ms");
        Measure(host, frames, "three books open");
    }

    private static void Measure(GameHost host, int frames, string what)
    {
        // Thirty unmeasured frames let the state that was just switched settle.
        host.RunFrames(30);
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Taken before the sort and the draw list work, so it covers the host frames alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // What the window collects to draw each frame, apart from painting it.
        var items = new List<UIDrawItem>(256);
        // One pass runs before the counter is read, so first-time costs such as filling the new
        // list are not charged to the repeated passes.
        UIDrawList.Collect(host, items);
        var collectBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) UIDrawList.Collect(host, items);
        var collected = GC.GetAllocatedBytesForCurrentThread() - collectBefore;
        Console.WriteLine($"{what}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, {(double)allocated / frames:F1} B/frame; draw list {items.Count} items, {(double)collected / frames:F1} B/frame to collect");
    }
}
