namespace FieldTrip.Engine.Events;

/// <summary>The pointer events, as an event trigger names them and as they can be forwarded.</summary>
public enum PointerEventType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
}
