using System.Diagnostics;
using System.Globalization;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Notices a panel opening (several elements drawn that the last drawn frame did not draw) and
/// what its first visible frame had to do that nothing had made ready: pictures loaded, texts
/// laid out. The bench reports the slowest frame of each opening from these.
/// </summary>
public sealed class PanelOpenings
{
    /// <summary>Fewer new elements than this are a detail changing (a tooltip, a tick), not a panel opening.</summary>
    public const int MinNewElements = 4;

    /// <summary>Frames of an opening that the bench looks at: its first visible one and those that follow within this.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMilliseconds(250);

    public readonly record struct Opening(string Panel, int NewElements, int PicturesLoaded, int TextsLaidOut, long At, bool First);

    private HashSet<Graphic> _drawn = new(ReferenceEqualityComparer.Instance), _drawing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Opening> _openings = new();
    private readonly List<Graphic> _new = new();

    public IReadOnlyList<Opening> Openings => _openings;

    /// <summary>A new scene is shown: what it draws first is the scene, not a panel opening.</summary>
    public void SceneShown(List<UIDrawItem> items)
    {
        _seen.Clear();
        _drawn.Clear();
        foreach (var item in items) _drawn.Add(item.Graphic);
    }

    /// <summary>
    /// After a frame is drawn: the panel that opened in it, if one did, with the work done for it
    /// since the last drawn frame; null otherwise. Each panel counts as <see cref="Opening.First"/>
    /// once a scene.
    /// </summary>
    public Opening? Drawn(List<UIDrawItem> items, int picturesLoaded, int textsLaidOut)
    {
        _drawing.Clear();
        _new.Clear();
        foreach (var item in items)
            if (_drawing.Add(item.Graphic) && !_drawn.Contains(item.Graphic)) _new.Add(item.Graphic);
        (_drawn, _drawing) = (_drawing, _drawn);
        if (_new.Count < MinNewElements) return null;
        var panel = CommonAncestor(_new);
        var name = panel?.Name ?? string.Join(" + ", _new.Select(g => Root(g.Transform).GameObject.Name).Distinct());
        var opening = new Opening(name, _new.Count, picturesLoaded, textsLaidOut, Stopwatch.GetTimestamp(), panel is null || _seen.Add(panel));
        _openings.Add(opening);
        return opening;
    }

    /// <summary>
    /// The deepest object above or at every one of <paramref name="graphics"/>: the panel that
    /// opened; null when they have none in common (things under several of the scene's roots came up at once).
    /// </summary>
    private static GameObject? CommonAncestor(List<Graphic> graphics)
    {
        Transform? common = graphics[0].Transform;
        for (var i = 1; i < graphics.Count && common is not null; i++)
        {
            var t = graphics[i].Transform;
            while (common is not null && !IsAtOrBelow(t, common)) common = common.Parent;
        }
        return common?.GameObject;
    }

    private static Transform Root(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private static bool IsAtOrBelow(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    /// <summary>The slowest frame of each opening, from its first visible frame to <see cref="Window"/> later (or the next opening).</summary>
    public string Report(FrameStats stats)
    {
        if (_openings.Count == 0) return "panels opened: none";
        var lines = new List<string>();
        var slowest = new List<double>();
        for (var i = 0; i < _openings.Count; i++)
        {
            var o = _openings[i];
            var window = Window;
            if (i + 1 < _openings.Count)
            {
                var gap = Stopwatch.GetElapsedTime(o.At, _openings[i + 1].At);
                if (gap < window) window = gap;
            }
            var worst = stats.FramesAfter(o.At, window).DefaultIfEmpty(0).Max();
            slowest.Add(worst);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"\n  {worst,6:0.0} ms  {o.Panel}{(o.First ? "" : " (again)")}: {o.NewElements} new elements; first frame loaded {o.PicturesLoaded} pictures, laid out {o.TextsLaidOut} texts"));
        }
        var sorted = slowest.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"panels opened: {_openings.Count}; the slowest frame of each opening (its first {Window.TotalMilliseconds:0} ms): worst {sorted[^1]:0.0} ms, median {sorted[sorted.Count / 2]:0.0} ms, over {stats.SlowFrameMs:0.0} ms: {slowest.Count(s => s > stats.SlowFrameMs)}{string.Concat(lines)}");
    }
}
