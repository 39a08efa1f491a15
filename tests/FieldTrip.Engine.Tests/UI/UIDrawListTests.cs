/*
 * Checks the list of UI items to draw: its order, what is left out and how group alpha reaches
 * children. Canvases come in sorting order, and within a canvas a parent comes before its child,
 * so later items are painted over earlier ones.
 */
using System.Numerics;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class UIDrawListTests
{
    [Fact]
    public void The_draw_list_orders_canvases_and_elements_and_multiplies_group_alpha()
    {
        using var rig = new PointerRig();
        var top = rig.WorldCanvas("Top", 2, new Vector2(400, 200), sortingOrder: 3);
        var bottom = rig.WorldCanvas("Bottom", 3, new Vector2(400, 200));
        var panel = rig.Element<Image>("Panel", top.GameObject, Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        rig.Element<Image>("Icon", panel.GameObject, Vector2.Zero, new Vector2(10, 10));
        rig.Element<Image>("Hidden", panel.GameObject, Vector2.Zero, new Vector2(10, 10)).GameObject.SetActive(false);
        rig.Element<Image>("Clear", panel.GameObject, Vector2.Zero, new Vector2(10, 10)).Color = new(1, 1, 1, 0);
        rig.Element<Image>("Map", bottom.GameObject, Vector2.Zero, new Vector2(100, 100));
        var items = new List<UIDrawItem>();

        UIDrawList.Collect(rig.Host, items);

        // "Bottom" was created second but has the lower sorting order, so "Map" leads. The
        // inactive and the fully transparent image are left out.
        Assert.Equal(new[] { "Map", "Panel", "Icon" }, items.Select(i => i.Graphic.Name));
        // The group sits on the panel, so the icon's own alpha of 1 becomes 1 x 0.5.
        Assert.Equal(0.5f, items[2].Color.A);
        Assert.Equal(new Rect(-5, -5, 10, 10), items[2].Rect);
    }
}
