using System.Numerics;
using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>Where a pointer is in a rectangle's local space, whether it is the mouse or a controller ray.</summary>
public static class PointerLocal
{
    /// <summary>On a screen-space canvas by the pointer's pixel; on a world-space canvas where its ray meets the rectangle's plane.</summary>
    public static bool TryGetLocalPoint(RectTransform rect, PointerEventData data, out Vector2 local)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas is { RenderMode: RenderMode.ScreenSpaceOverlay }) return rect.ScreenPointToLocalPoint(data.Position, null, out local);
        return rect.RayToLocalPoint(data.Ray, out local, out _);
    }
}
