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
        UILayout.For(host).Flush();
        var screen = Screen.For(host);
        var camera = Camera.Main(host);
        var problems = new List<string>();
        var panels = new List<(string Name, RectF Rect)>();
        foreach (var canvas in host.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.GetComponent<Graphic>() is null && !HasGraphics(canvas.GameObject)) continue;
            // A panel faded out (a closed popup) is not seen.
            if (CanvasGroup.Evaluate(canvas.GameObject).Alpha <= 0f) continue;
            if (Project(canvas.RectTransform, camera) is not { } rect) continue;
            var centre = rect.Centre;
            // A panel elsewhere in the sphere is for turning to; one the participant sees must be whole.
            if (centre.X < 0 || centre.X > screen.Width || centre.Y < 0 || centre.Y > screen.Height) continue;
            var name = canvas.GameObject.Path;
            if (rect.MinX < -0.5f || rect.MinY < -0.5f || rect.MaxX > screen.Width + 0.5f || rect.MaxY > screen.Height + 0.5f)
                problems.Add($"{name} is cut off by the screen's edge ({rect})");
            foreach (var (other, otherRect) in panels)
                if (rect.Overlap(otherRect) is { X: > OverlapSlack, Y: > OverlapSlack })
                    problems.Add($"{name} overlaps {other}");
            panels.Add((name, rect));
            foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>())
            {
                if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value)) continue;
                var px = TextPixels(text, camera);
                if (px < MinTextPixels - 0.05f)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{text.GameObject.Path} is {px:0.0} px high: \"{Short(text.Value)}\""));
            }
        }
        return problems;
    }

    private static bool HasGraphics(GameObject obj) => obj.GetComponentsInChildren<Graphic>().Any(g => g.IsActiveAndEnabled);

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
        var overlay = rect.GetComponent<Canvas>()?.RenderMode == RenderMode.ScreenSpaceOverlay;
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
