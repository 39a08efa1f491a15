using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Research;

/// <summary>The target of a drag-and-drop question: holds the value of the item dropped on it last.</summary>
public sealed class DropArea : Component
{
    public string value = string.Empty;

    /// <summary>Pointer drop: takes the dropped item's value; an object without one changes nothing.</summary>
    public void OnDrop(GameObject? dropped)
    {
        var item = dropped?.GetComponent<DraggableItem>();
        if (item is not null) value = item.value;
    }
}
