using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// A drop box of the photo task: its frame lights up while a photo is dragged over it, a photo
/// dropped on it shows in it, and the box's tag ("box1", "box2" or "box3") says which flag of the
/// task's <see cref="SubmitActivate"/> the drop sets.
/// </summary>
public sealed class DropMe : Component, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    private static readonly string[] BoxTags = ["box1", "box2", "box3"];

    /// <summary>The box's frame, whose colour shows the highlight.</summary>
    public Image? containerImage;

    /// <summary>The image in the box that shows the dropped photo.</summary>
    public Image? receivingImage;

    private Color normalColor;

    public Color highlightColor = new(1f, 0.9215686f, 0.0156863f, 1f);

    /// <summary>The object that carries the task's <see cref="SubmitActivate"/>.</summary>
    public GameObject? dropPhotos;

    private bool highlighted;

    protected override void OnEnable()
    {
        if (containerImage is not null) normalColor = containerImage.Color;
    }

    // Switched off while lit, the frame would keep the highlight and take it as its own colour
    // when switched on again.
    protected override void OnDisable()
    {
        if (highlighted && containerImage is not null) containerImage.Color = normalColor;
        highlighted = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (containerImage is null || GetDropSprite(eventData.PointerDrag) is null) return;
        containerImage.Color = highlightColor;
        highlighted = true;
    }

    public void OnPointerExit(PointerEventData eventData) => RestoreFrame();

    public void OnDrop(PointerEventData eventData)
    {
        RestoreFrame();
        Receive(eventData.PointerDrag);
    }

    /// <summary>
    /// Takes <paramref name="dragged"/>'s picture into the box, as a drop of it does: a pointer's
    /// drop, or a photo chosen from the keyboard and placed here.
    /// </summary>
    internal void Receive(GameObject? dragged)
    {
        if (receivingImage is null) return;
        var sprite = GetDropSprite(dragged);
        if (sprite is null) return;
        var box = Array.IndexOf(BoxTags, GameObject.Tag);
        if (box < 0) return;
        receivingImage.OverrideSprite = sprite;
        var task = dropPhotos?.GetComponent<SubmitActivate>();
        if (task is null)
        {
            // The photo still shows: the participant sees the drop work, the researcher sees the warning.
            Host.Log.Warning(dropPhotos is null
                ? $"DropMe on {GameObject.Path}: dropPhotos is not set; the drop shows the photo but fills no box of the task."
                : $"DropMe on {GameObject.Path}: {dropPhotos.Path} has no SubmitActivate; the drop shows the photo but fills no box of the task.");
        }
        else task.Fill(box, dragged!.Name);
        PhotoJournal.Note(this, $"Drop the photo {dragged!.Name} in {GameObject.Tag}");
    }

    private void RestoreFrame()
    {
        if (containerImage is not null) containerImage.Color = normalColor;
        highlighted = false;
    }

    // The picture of the photo a pointer drags: only an object with a working DragMe and an image
    // is a photo. A drag cut off by the photo being switched off delivers nothing.
    private static Sprite? GetDropSprite(GameObject? dragged)
    {
        if (dragged is null || dragged.IsDestroyed) return null;
        if (dragged.GetComponent<DragMe>() is not { IsActiveAndEnabled: true }) return null;
        return dragged.GetComponent<Image>()?.Sprite;
    }
}
