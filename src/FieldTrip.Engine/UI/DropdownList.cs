using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>
/// The open list of a <see cref="Dropdown"/>: a column of option buttons as wide as the dropdown,
/// hanging from its lower edge (or standing on its upper edge when there is no room below). It is a child of the root canvas, laid out in that canvas's space,
/// because a child of the dropdown would be drawn under the dropdown's later siblings.
/// </summary>
internal static class DropdownList
{
    public static GameObject Build(Dropdown dropdown, RectTransform own, RectTransform canvas)
    {
        var ownRect = own.Rect;
        var itemHeight = dropdown.ItemHeight > 0 ? dropdown.ItemHeight : ownRect.Height;
        var fontSize = dropdown.CaptionText?.FontSize ?? itemHeight * 0.5f;

        // The dropdown's lower-left corner in the canvas's own space.
        var world = own.Transform.TransformPoint(new Vector3(ownRect.X, ownRect.Y, 0));
        var corner = canvas.Transform.InverseTransformPoint(world);
        var canvasRect = canvas.Rect;
        var centre = canvasRect.Min + canvasRect.Size * 0.5f;

        // It hangs below the dropdown, or stands on it when the canvas ends too soon below.
        var height = itemHeight * dropdown.Options.Count;
        var top = corner.Y - height >= canvasRect.Y ? corner.Y : corner.Y + ownRect.Height + height;

        var list = dropdown.GameObject.Scene.CreateObject(dropdown.GameObject.Name + " List", canvas.Transform);
        var rect = list.AddComponent<RectTransform>();
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(ownRect.Width, height);
        rect.AnchoredPosition = new Vector2(corner.X, top) - centre;
        list.AddComponent<Image>().Color = dropdown.ListColor;

        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            var index = i;
            var item = list.Scene.CreateObject("Option " + i, list.Transform);
            var itemRect = item.AddComponent<RectTransform>();
            itemRect.AnchorMin = itemRect.AnchorMax = new Vector2(0.5f, 1);
            itemRect.Pivot = new Vector2(0.5f, 1);
            itemRect.SizeDelta = new Vector2(ownRect.Width - 8, itemHeight - 4);
            itemRect.AnchoredPosition = new Vector2(0, -i * itemHeight - 2);
            var image = item.AddComponent<Image>();
            image.Color = i == dropdown.Value ? new Rendering.Color(0.2f, 0.35f, 0.5f, 1) : new Rendering.Color(0.16f, 0.22f, 0.28f, 1);
            var button = item.AddComponent<Button>();
            button.Colors = dropdown.Colors;
            button.OnClick.AddListener(() => dropdown.Choose(index));

            var label = list.Scene.CreateObject("Label", item.Transform);
            label.AddComponent<RectTransform>().SizeDelta = new Vector2(ownRect.Width - 16, itemHeight - 4);
            var text = label.AddComponent<Text>();
            text.Value = dropdown.Options[i].Text;
            text.FontSize = fontSize;
            text.Alignment = TextAlignment.Center;
            text.RaycastTarget = false;
        }
        return list;
    }
}
