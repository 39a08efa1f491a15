/*
 * Turns the pointer events an object receives into lines in order of arrival, so a test can
 * compare a whole sequence at once.
 */
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Tests.Events;

/// <summary>Writes "Object:Event" for every pointer event its object receives.</summary>
internal sealed class EventRecorder : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Several recorders can be given the same list, which then shows the order of events across
    /// objects. Lines written earlier stay in the old list.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public bool ThrowOnClick { get; set; }

    private void Add(string e) => Log.Add($"{Name}:{e}");

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter");
    public void OnPointerExit(PointerEventData eventData) => Add("Exit");
    public void OnPointerDown(PointerEventData eventData) => Add("Down");
    public void OnPointerUp(PointerEventData eventData) => Add("Up");
    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Add("Drag");
    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag");
    /// <summary>
    /// With nothing dragged the name is empty and the line ends in "Drop()".
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Add($"Drop({eventData.PointerDrag?.Name})");

    public void OnPointerClick(PointerEventData eventData)
    {
        // Thrown before Add, so a failed click leaves no line in the log.
        if (ThrowOnClick) throw new InvalidOperationException("handler failed");
        Add("Click");
    }
}
