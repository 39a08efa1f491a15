using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// What the Desktop draws of the UI, in order: world-space canvases, then screen-space ones over
/// them, each group by sorting layer and order, and within a canvas depth-first in child order.
/// Canvas-group alpha is multiplied in; elements that are off or fully transparent are left out.
/// </summary>
public static class UIDrawList
{
    // The window collects every frame: the roots are sorted in a list kept for it, not by LINQ.
    [ThreadStatic] private static List<(Canvas Canvas, int Screen, int Layer, int Order, int Index)>? _roots;

    public static void Collect(GameHost host, List<UIDrawItem> into)
    {
        into.Clear();
        var layout = UILayout.For(host);
        layout.Flush();
        var roots = _roots ??= new(8);
        roots.Clear();
        var canvases = layout.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            roots.Add((c, c.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, Math.Max(0, SortingLayers.IndexOf(c.SortingLayerName)), c.SortingOrder, roots.Count));
        }
        // Stable: canvases that tie keep the order they were enabled in.
        roots.Sort(static (a, b) =>
            a.Screen != b.Screen ? a.Screen.CompareTo(b.Screen)
            : a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Index.CompareTo(b.Index));
        foreach (var root in roots) Visit(root.Canvas.GameObject, 1f, null, root.Screen == 1, into);
    }

    /// <summary>
    /// What switching on the hidden parts of the active canvases would add to the draw list: the
    /// elements under an object that is switched off, as each would be drawn were the objects
    /// above it switched on (its own enabled components, group alpha and masks), in draw order.
    /// For making a panel ready before it is opened; nothing here changes what is shown.
    /// </summary>
    public static void CollectHidden(GameHost host, List<UIDrawItem> into)
    {
        into.Clear();
        var canvases = UILayout.For(host).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) VisitHidden(c.GameObject, 1f, null, c.RenderMode == RenderMode.ScreenSpaceOverlay, false, into);
        }
    }

    /// <summary>
    /// What switching on a root canvas that is itself switched off (its object or one above it)
    /// would draw, appended to <paramref name="into"/> as <see cref="CollectHidden"/> does for
    /// the hidden parts of active ones.
    /// </summary>
    public static void CollectHiddenCanvas(Canvas canvas, List<UIDrawItem> into) =>
        VisitHidden(canvas.GameObject, 1f, null, canvas.RenderMode == RenderMode.ScreenSpaceOverlay, true, into);

    private static void VisitHidden(GameObject obj, float alpha, RectTransform? clip, bool screen, bool hidden, List<UIDrawItem> into)
    {
        Graphic? graphic = null;
        RectMask2D? mask = null;
        var components = obj.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Graphic gr && graphic is null) graphic = gr;
            else if (c is RectMask2D m) mask = m;
        }
        if (hidden && graphic is not null)
        {
            var colour = graphic.Color * graphic.TintColor;
            colour = colour with { A = colour.A * alpha };
            if (colour.A > 0)
                into.Add(new UIDrawItem(graphic, graphic.RectTransform.Rect, graphic.Transform.LocalToWorld, colour, clip, screen, (graphic as Image)?.Slices));
        }
        if (mask is not null) clip = obj.GetComponent<RectTransform>() ?? clip;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            VisitHidden(child, alpha, clip, screen, hidden || !child.ActiveSelf, into);
        }
    }

    private static void Visit(GameObject obj, float alpha, RectTransform? clip, bool screen, List<UIDrawItem> into)
    {
        Graphic? graphic = null;
        var components = obj.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Graphic gr && graphic is null) graphic = gr;
        }
        if (graphic is not null)
        {
            var colour = graphic.Color * graphic.TintColor;
            colour = colour with { A = colour.A * alpha };
            if (colour.A > 0)
                into.Add(new UIDrawItem(graphic, graphic.RectTransform.Rect, graphic.Transform.LocalToWorld, colour, clip, screen, (graphic as Image)?.Slices));
        }
        if (obj.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true }) clip = obj.GetComponent<RectTransform>() ?? clip;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) Visit(child, alpha, clip, screen, into);
        }
    }
}
