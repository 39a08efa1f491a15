using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// A marker on the map survey's picture that stays while its question has no answer: bound to its
/// dropdown's change, it disappears once an option other than the blank one is chosen and comes
/// back with the blank one. <see cref="Summon"/> turns it orange and puts the preview away three
/// seconds later.
/// </summary>
public sealed class ImageRemove : Component
{
    public static readonly Color Orange = new(1f, 0.6666667f, 0f, 1f);

    private Image? circleAnimated;

    /// <summary>A preview picture shown beside the marker, hidden three seconds after <see cref="Summon"/>.</summary>
    public Image? preview;

    protected override void Start() => circleAnimated = GetComponent<Image>();

    public void ChangeAnimation(GameObject currentDropDown)
    {
        circleAnimated ??= GetComponent<Image>();
        if (circleAnimated is null) return;
        circleAnimated.Enabled = false;
        var dropdown = currentDropDown?.GetComponent<IDropdownInput>();
        if (dropdown is null)
        {
            Host.Log.Warning($"ImageRemove on {GameObject.Path}: the object passed to ChangeAnimation has no dropdown; the marker stays hidden.");
            return;
        }
        if (dropdown.Value == 0) circleAnimated.Enabled = true;
    }

    public void Summon()
    {
        circleAnimated ??= GetComponent<Image>();
        if (circleAnimated is not null) circleAnimated.Color = Orange;
        Invoke(nameof(RemovePreview), 3f);
    }

    private void RemovePreview()
    {
        if (preview is not null) preview.Enabled = false;
    }
}
