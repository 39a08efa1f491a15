using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// The photo task without dragging: press a photo (Enter or Space on the focused photo, the
/// gamepad's A, or a click), then press a box, and the photo goes into it as if dropped there.
/// Each photo's and box's button is bound to <see cref="Choose"/> and <see cref="Place"/>.
/// </summary>
public sealed class PhotoPicker : Component
{
    /// <summary>Frames the chosen photo: moved onto it as its last child, hidden while none is chosen.</summary>
    public GameObject? chosenMark;

    private GameObject? chosen;

    /// <summary>The photo waiting for a box, if any.</summary>
    public GameObject? Chosen => chosen is { IsDestroyed: false, ActiveInHierarchy: true } ? chosen : null;

    /// <summary>Chooses <paramref name="photo"/>; pressing the chosen photo again puts it back.</summary>
    public void Choose(GameObject photo)
    {
        if (photo is null || photo.GetComponent<DragMe>() is not { IsActiveAndEnabled: true }) return;
        if (photo == Chosen) { Clear(); return; }
        chosen = photo;
        if (chosenMark is null) return;
        chosenMark.Transform.SetParent(photo.Transform);
        chosenMark.Transform.SetAsLastSibling();
        chosenMark.SetActive(true);
    }

    /// <summary>Puts the chosen photo into <paramref name="box"/>; with none chosen nothing happens.</summary>
    public void Place(GameObject box)
    {
        if (Chosen is not { } photo || box?.GetComponent<DropMe>() is not { } drop) return;
        drop.Receive(photo);
        Clear();
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        chosen = null;
        if (chosenMark is { IsDestroyed: false }) chosenMark.SetActive(false);
    }
}
