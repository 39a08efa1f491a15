using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// A photo that can be dragged: while a pointer drags it, a copy of its picture follows that
/// pointer, drawn above the rest of its canvas and letting pointer hits through to the box under
/// it. The photo itself never moves.
/// </summary>
public sealed class DragMe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>True: the copy lies on the surface under the pointer; false: on the canvas plane.</summary>
    public bool dragOnSurfaces = true;

    private readonly Dictionary<int, GameObject> m_DraggingIcons = new();
    private readonly Dictionary<int, RectTransform> m_DraggingPlanes = new();

    // Head-look turns the view while the mouse button is held; during a mouse drag it would carry
    // the boxes away from under the photo, so it rests until the drag ends.
    private readonly List<LookAround> heldLooks = new();

    /// <summary>The component of kind <typeparamref name="T"/> on <paramref name="go"/> or its nearest ancestor that has one.</summary>
    public static T? FindInParents<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The copy a pointer is dragging now (null when it drags none).</summary>
    internal GameObject? IconOf(int pointerId) =>
        m_DraggingIcons.TryGetValue(pointerId, out var icon) && !icon.IsDestroyed ? icon : null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var canvas = FindInParents<Canvas>(GameObject);
        if (canvas is null) return;
        var pointer = eventData.PointerId;
        DropIcon(pointer); // a drag that began again before its end arrived
        var icon = canvas.GameObject.Scene.CreateObject("icon", canvas.Transform);
        icon.Transform.SetAsLastSibling();
        var picture = icon.AddComponent<Image>();
        var own = GetComponent<Image>();
        picture.Sprite = own?.Sprite;
        picture.PreserveAspect = own?.PreserveAspect ?? false;
        // The copy is the photo's own size, so it reads as the photo lifted off the page.
        if (GetComponent<RectTransform>() is { } rect) picture.RectTransform.SizeDelta = rect.Rect.Size;
        icon.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        m_DraggingIcons[pointer] = icon;
        m_DraggingPlanes[pointer] = dragOnSurfaces && GetComponent<RectTransform>() is { } plane ? plane : canvas.RectTransform;
        if (pointer < 0 && pointer != EventSystem.KeyboardId) HoldHeadLook();
        SetDraggedPosition(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IconOf(eventData.PointerId) is not null) SetDraggedPosition(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        DropIcon(eventData.PointerId);
        if (m_DraggingIcons.Count == 0) ReleaseHeadLook();
    }

    // A drag cut off (the photo switched off, destroyed, its scene unloaded) never sees its end:
    // the copies would stay on the page.
    protected override void OnDisable()
    {
        foreach (var pointer in m_DraggingIcons.Keys.ToArray()) DropIcon(pointer);
        ReleaseHeadLook();
    }

    private void SetDraggedPosition(PointerEventData data)
    {
        var pointer = data.PointerId;
        var icon = m_DraggingIcons[pointer];
        if (dragOnSurfaces && data.PointerEnter?.GetComponent<RectTransform>() is { } surface)
            m_DraggingPlanes[pointer] = surface;
        var plane = m_DraggingPlanes[pointer];
        if (plane.IsDestroyed || !plane.ScreenPointToWorldPoint(data.Position, data.PressEventCamera, out var world)) return;
        icon.Transform.Position = world;
        icon.Transform.Rotation = plane.Transform.Rotation;
    }

    private void DropIcon(int pointer)
    {
        if (m_DraggingIcons.Remove(pointer, out var icon) && !icon.IsDestroyed) icon.Destroy();
        m_DraggingPlanes.Remove(pointer);
    }

    private void HoldHeadLook()
    {
        foreach (var look in Host.FindObjectsOfType<LookAround>())
        {
            if (!look.Enabled || heldLooks.Contains(look)) continue;
            look.Enabled = false;
            heldLooks.Add(look);
        }
    }

    private void ReleaseHeadLook()
    {
        foreach (var look in heldLooks)
            if (!look.IsDestroyed) look.Enabled = true;
        heldLooks.Clear();
    }
}
