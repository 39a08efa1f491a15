using System.Globalization;
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>
/// What a participant sees of the loaded scenes' UI at the host's screen size, worked out from the
/// engine's layout alone (the same projection the window draws with): where each panel (a root
/// canvas) lands on screen and how many pixels high each text is. It names what would trouble a
/// reader: a text under the smallest comfortable size, a panel cut by the screen's edge, two
/// panels over each other.
/// </summary>
internal static class ScreenLayout
{
    public const float MinTextPixels = 14f;

    // Panels whose rectangles share less than this (in pixels each way) only touch.
    private const float OverlapSlack = 2f;

    public static List<string> Problems(GameHost host)
    {
        var items = new List<UIDrawItem>();
        UIDrawList.Collect(host, items); // what the window paints: off, faded-out and see-through parts are not in it
        var screen = Screen.For(host);
        var camera = Camera.Main(host);
        var problems = new List<string>();
        var panels = new List<(string Name, Canvas Root, RectF Rect)>();
        foreach (var (name, root, drawn) in Panels(items))
        {
            if (Bounds(drawn, camera) is not { } rect) continue;
            var centre = rect.Centre;
            // A panel elsewhere in the sphere is for turning to; one the participant sees must be whole.
            if (centre.X < 0 || centre.X > screen.Width || centre.Y < 0 || centre.Y > screen.Height) continue;
            if (rect.MinX < -0.5f || rect.MinY < -0.5f || rect.MaxX > screen.Width + 0.5f || rect.MaxY > screen.Height + 0.5f)
                problems.Add($"{name} is cut off by the screen's edge ({rect})");
            // The parts of one screen overlay are laid out together; they are checked against the rest.
            foreach (var (other, otherRoot, otherRect) in panels)
                if (otherRoot != root && rect.Overlap(otherRect) is { X: > OverlapSlack, Y: > OverlapSlack })
                    problems.Add($"{name} overlaps {other}");
            panels.Add((name, root, rect));
            foreach (var item in drawn)
            {
                if (item.Graphic is not Text text || string.IsNullOrWhiteSpace(text.Value)) continue;
                var px = TextPixels(text, camera);
                // Scaled to nothing, a text is not drawn at all: not small, just not there (a popup before it grows).
                if (px < 0.05f) continue;
                if (px < MinTextPixels - 0.05f)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{text.GameObject.Path} is {px:0.0} px high: \"{Short(text.Value)}\""));
            }
        }
        return problems;
    }

    /// <summary>
    /// What reads as one panel: a root canvas that paints its own background, whole; a canvas
    /// without one (a full-window overlay such as the head-up menu) by each of its parts that
    /// paints something, since its own rectangle is the window and not what it shows.
    /// </summary>
    private static IEnumerable<(string Name, Canvas Root, List<UIDrawItem> Drawn)> Panels(List<UIDrawItem> items)
    {
        var byRoot = new Dictionary<Canvas, List<UIDrawItem>>();
        var order = new List<Canvas>();
        foreach (var item in items)
        {
            if (item.Graphic.Canvas?.RootCanvas is not { } root) continue;
            if (!byRoot.TryGetValue(root, out var list))
            {
                byRoot[root] = list = new List<UIDrawItem>();
                order.Add(root);
            }
            list.Add(item);
        }
        foreach (var root in order)
        {
            var drawn = byRoot[root];
            if (drawn.Any(d => d.Graphic.GameObject == root.GameObject))
            {
                yield return (root.GameObject.Path, root, drawn);
                continue;
            }
            foreach (var part in drawn.GroupBy(d => PartOf(d.Graphic.Transform, root.Transform)))
                yield return (part.Key.GameObject.Path, root, part.ToList());
        }
    }

    // The root's child that holds the element.
    private static Transform PartOf(Transform element, Transform root)
    {
        var t = element;
        while (t.Parent is { } parent && parent != root) t = parent;
        return t;
    }

    private static RectF? Bounds(List<UIDrawItem> drawn, Camera? camera)
    {
        RectF? all = null;
        foreach (var item in drawn)
        {
            if (Project(item.Graphic.RectTransform, camera) is not { } r) return null;
            // Text boxes are drawn only where their letters are; the boxes of the painted shapes make the panel.
            if (item.Graphic is Text && drawn.Count > 1) continue;
            all = all is { } a ? new RectF(Math.Min(a.MinX, r.MinX), Math.Min(a.MinY, r.MinY), Math.Max(a.MaxX, r.MaxX), Math.Max(a.MaxY, r.MaxY)) : r;
        }
        return all;
    }

    private static string Short(string s) => s.Length <= 30 ? s : s[..30] + "…";

    /// <summary>The screen pixels of one em of the text, measured upwards at its centre.</summary>
    private static float TextPixels(Text text, Camera? camera)
    {
        var r = text.RectTransform.Rect;
        var m = text.Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2 + text.FontSize, 0), m);
        var overlay = text.Canvas?.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (overlay || camera is null) return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var pa = camera.WorldToScreenPoint(a);
        var pb = camera.WorldToScreenPoint(b);
        return Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
    }

    /// <summary>The screen rectangle round the four corners; null when any lies behind the camera.</summary>
    private static RectF? Project(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var overlay = (rect.GetComponent<Canvas>() ?? rect.GetComponentInParent<Canvas>())?.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            Vector2 p;
            if (overlay || camera is null) p = new Vector2(c.X, c.Y);
            else
            {
                var s = camera.WorldToScreenPoint(c);
                if (s.Z <= 0) return null;
                p = new Vector2(s.X, s.Y);
            }
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX, maxY);
    }

    private readonly record struct RectF(float MinX, float MinY, float MaxX, float MaxY)
    {
        public Vector2 Centre => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);

        public Vector2 Overlap(RectF o) => new(Math.Min(MaxX, o.MaxX) - Math.Max(MinX, o.MinX), Math.Min(MaxY, o.MaxY) - Math.Max(MinY, o.MinY));

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{MinX:0}..{MaxX:0} x {MinY:0}..{MaxY:0}");
    }
}
