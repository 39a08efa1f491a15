using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>A tab of a <see cref="TabGroup"/>: reports its pointer events to the group, which paints its background.</summary>
public sealed class TabButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public TabGroup? tabGroup;

    /// <summary>Replaced at start by the image on the tab's own object.</summary>
    public Image? background;

    protected override void Start()
    {
        background = GetComponent<Image>();
        if (tabGroup is null) Host.Log.Warning($"{GameObject.Path} (TabButton): tabGroup is not set; the tab does nothing.");
        tabGroup?.Subscribe(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Engine.Input.MouseButton.Left) Select();
    }

    /// <summary>Selects this tab, as a click does (a keyboard submit, a test).</summary>
    public void Select() => tabGroup?.OnTabSelected(this);

    public void OnPointerEnter(PointerEventData eventData) => tabGroup?.OnTabEnter(this);

    public void OnPointerExit(PointerEventData eventData) => tabGroup?.ResetTabs();
}
