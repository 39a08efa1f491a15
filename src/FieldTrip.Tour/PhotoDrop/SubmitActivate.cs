using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// The photo task's panel: holds a flag per drop box and makes the submit button available once
/// all three are set. A scene that wants every box filled sets <see cref="box1"/> and
/// <see cref="box3"/> false; left at true they count as filled before anything is dropped.
/// </summary>
public sealed class SubmitActivate : Component
{
    public GameObject? selectionBox1;
    public GameObject? selectionBox2;
    public GameObject? selectionBox3;

    public bool box1 = true;
    public bool box2;
    public bool box3 = true;

    public Button? submitButton;

    /// <summary>What the boxes show after <see cref="Reset"/>.</summary>
    public Sprite? resetImage;

    // Which photo each box shows, for the journal; a reset empties them with the flags.
    private readonly string?[] placed = new string?[3];

    /// <summary>The name of the photo in each box (null for an empty one), first box first.</summary>
    internal IReadOnlyList<string?> Placed => placed;

    protected override void Start() => box2 = false;

    protected override void Update()
    {
        if (box1 && box2 && box3 && submitButton is not null) submitButton.Interactable = true;
    }

    /// <summary>Empties every box: each shows <see cref="resetImage"/> and the submit button waits for three drops again.</summary>
    public void Reset()
    {
        box1 = box2 = box3 = false;
        Array.Clear(placed);
        foreach (var box in new[] { selectionBox1, selectionBox2, selectionBox3 })
            if (box?.GetComponent<Image>() is { } image) image.OverrideSprite = resetImage;
        if (submitButton is not null) submitButton.Interactable = false;
        PhotoJournal.Note(this, "Empty the photo boxes");
    }

    /// <summary>A drop has filled box <paramref name="box"/> (0 to 2) with the photo <paramref name="photo"/>.</summary>
    internal void Fill(int box, string photo)
    {
        placed[box] = photo;
        if (box == 0) box1 = true;
        else if (box == 1) box2 = true;
        else box3 = true;
    }
}
