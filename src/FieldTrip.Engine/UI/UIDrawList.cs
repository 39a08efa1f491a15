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
    public static void Collect(GameHost host, List<UIDrawItem> into)
    {
        into.Clear();
        var layout = UILayout.For(host);
        layout.Flush();
        var roots = new List<Canvas>();
        foreach (var c in layout.Canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        // Stable: canvases that tie keep the order they were enabled in.
        var ordered = roots.Select((c, i) => (c, i))
            .OrderBy(x => x.c.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(x => Math.Max(0, SortingLayers.IndexOf(x.c.SortingLayerName)))
            .ThenBy(x => x.c.SortingOrder)
            .ThenBy(x => x.i)
            .Select(x => x.c);
        foreach (var canvas in ordered) Visit(canvas.GameObject, 1f, null, canvas.RenderMode == RenderMode.ScreenSpaceOverlay, into);
    }

    private static void Visit(GameObject obj, float alpha, RectTransform? clip, bool screen, List<UIDrawItem> into)
    {
        Graphic? graphic = null;
        foreach (var c in obj.Components)
        {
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
