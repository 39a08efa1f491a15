using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Research;

/// <summary>
/// An answer item of a drag-and-drop question. While dragged, its picture lets pointer hits
/// through, so that the drop reaches the target under the pointer.
/// </summary>
public sealed class DraggableItem : Component
{
    public IPointerTarget? image;
    public string value = string.Empty;

    public void OnBeginDrag()
    {
        if (image is not null) image.ReceivesPointerHits = false;
    }

    /// <summary>Follows the mouse on a screen-space canvas: x and y in pixels, z 0.</summary>
    public void OnDrag(Vector2 mouseScreenPosition) => Transform.Position = new Vector3(mouseScreenPosition, 0f);

    public void OnEndDrag()
    {
        if (image is not null) image.ReceivesPointerHits = true;
    }
}
