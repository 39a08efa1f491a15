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

    /// <summary>
    /// The problems of what is in view, then of each panel elsewhere in the sphere as seen when the
    /// participant turns to face it.
    /// </summary>
    public static List<string> Problems(GameHost host)
    {
        UILayout.For(host).Flush();
        var camera = Camera.Main(host);
        var problems = InView(host, camera, null);
        if (camera is null) return problems;
        var turn = camera.Transform.LocalRotation;
        foreach (var panel in Panels(host))
        {
            if (OnScreen(panel, camera, Screen.For(host))) continue;
            var d = panel.Transform.Position - camera.Transform.Position;
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            var yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
            var pitch = -MathF.Asin(Math.Clamp(d.Y, -1, 1)) * 180 / MathF.PI;
            camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
            problems.AddRange(InView(host, camera, panel).Select(p => $"turned to it: {p}"));
        }
        camera.Transform.LocalRotation = turn;
        return problems;
    }

    /// <summary>
    /// The panels: each world-space root canvas, and each piece of a screen-space overlay (the
    /// head-up canvas spans the screen, but its corner buttons and bars are separate panels).
    /// </summary>
    private static IEnumerable<GameObject> Panels(GameHost host)
    {
        foreach (var c in host.FindObjectsOfType<Canvas>())
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (c.RenderMode != RenderMode.ScreenSpaceOverlay) { if (Visible(c.GameObject).Any()) yield return c.GameObject; continue; }
            var t = c.Transform;
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject is { ActiveSelf: true } piece && Visible(piece).Any()) yield return piece;
        }
    }

    /// <summary>The graphics of a panel that show: enabled, not fully transparent, not under a faded-out group, not scaled away.</summary>
    private static IEnumerable<Graphic> Visible(GameObject root) =>
        root.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled && g.DrawColor.A > 0.01f && CanvasGroup.Evaluate(g.GameObject).Alpha > 0.01f
            && g.RectTransform.Rect is { Width: > 0, Height: > 0 } && g.Transform.LocalToWorld.GetDeterminant() != 0);

    /// <summary>Where a panel shows on screen: round what of it is drawn, not its whole canvas (a head-up canvas spans the screen).</summary>
    private static RectF? Extent(GameObject panel, Camera? camera)
    {
        RectF? all = null;
        foreach (var g in Visible(panel))
        {
            if (Project(g.RectTransform, camera) is not { } r) return null;
            all = all is { } a ? new RectF(Math.Min(a.MinX, r.MinX), Math.Min(a.MinY, r.MinY), Math.Max(a.MaxX, r.MaxX), Math.Max(a.MaxY, r.MaxY)) : r;
        }
        return all;
    }

    private static bool OnScreen(GameObject panel, Camera? camera, Screen screen)
    {
        if (Extent(panel, camera) is not { } rect) return false;
        var c = rect.Centre;
        return c.X >= 0 && c.X <= screen.Width && c.Y >= 0 && c.Y <= screen.Height;
    }

    private static List<string> InView(GameHost host, Camera? camera, GameObject? only)
    {
        var screen = Screen.For(host);
        var problems = new List<string>();
        var panels = new List<(string Name, RectF Rect)>();
        foreach (var panel in Panels(host))
        {
            if (!OnScreen(panel, camera, screen) || Extent(panel, camera) is not { } rect) continue;
            // Only the panel turned to is judged then; what else comes into view was judged before.
            if (only is not null && panel != only) continue;
            var name = panel.Path;
            if (rect.MinX < -0.5f || rect.MinY < -0.5f || rect.MaxX > screen.Width + 0.5f || rect.MaxY > screen.Height + 0.5f)
                problems.Add($"{name} is cut off by the screen's edge ({rect})");
            foreach (var (other, otherRect) in panels)
                if (rect.Overlap(otherRect) is { X: > OverlapSlack, Y: > OverlapSlack })
                    problems.Add($"{name} overlaps {other}");
            panels.Add((name, rect));
            foreach (var text in Visible(panel).OfType<Text>())
            {
                if (string.IsNullOrWhiteSpace(text.Value)) continue;
                var px = TextPixels(text, camera);
                if (px < MinTextPixels - 0.05f)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{text.GameObject.Path} is {px:0.0} px high: \"{Short(text.Value)}\""));
            }
        }
        return problems;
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
        var overlay = rect.GetComponentInParent<Canvas>()?.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;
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
