/*
 * Builds panels in a host and calls UILayout.Flush directly, which times the layout pass apart
 * from the rest of a host frame. Setup runs one host step and 100 resizes first, so first-time
 * work is over before either benchmark starts. The untouched case is the baseline for the resized
 * one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Bench;

/// <summary>
/// The end-of-frame layout pass over 30 panels of 20 stretched rows each: a frame in which nothing
/// changed, and one in which one panel was resized (its 20 rows laid out again).
/// </summary>
[MemoryDiagnoser]
public class LayoutPassBenchmarks
{
    private GameHost _host = null!;
    private UILayout _layout = null!;
    private RectTransform _resized = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(HostOptions.ForTests());
        _layout = UILayout.For(_host);
        for (var i = 0; i < 30; i++)
        {
            var canvas = _host.CreateObject($"Canvas{i}");
            var rect = canvas.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(800, 600);
            canvas.AddComponent<Canvas>();
            if (i == 0) _resized = rect;
            for (var r = 0; r < 20; r++)
            {
                var row = canvas.Scene.CreateObject($"Row{r}", canvas.Transform).AddComponent<RectTransform>();
                // Rows are stacked from the top, each a twentieth of the height: row 0 spans 0.95
                // to 1 and row 19 spans 0 to 0.05. With a zero SizeDelta a row fills just that
                // band.
                row.AnchorMin = new Vector2(0, 1 - (r + 1) / 20f);
                row.AnchorMax = new Vector2(1, 1 - r / 20f);
                row.SizeDelta = Vector2.Zero;
                row.GameObject.AddComponent<Image>();
            }
        }
        _host.Step();
        for (var i = 0; i < 100; i++) ResizeOnePanel();
    }

    [Benchmark(Baseline = true)]
    public int NothingChanged()
    {
        _layout.Flush();
        return _layout.PassCount;
    }

    [Benchmark]
    public int ResizeOnePanel()
    {
        // The width alternates between 820 and 800, so each call makes a real change; assigning
        // the same size again would leave nothing to resize.
        _flip = !_flip;
        _resized.SizeDelta = _flip ? new Vector2(820, 600) : new Vector2(800, 600);
        _layout.Flush();
        return _layout.PassCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
