using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// A row of tabs: idle, hover and active pictures on their backgrounds, and the one content object
/// of the selected tab shown (element i of <see cref="objectsToSwap"/> belongs to the tab that is
/// child i of its parent).
/// </summary>
public sealed class TabGroup : Component, IShowsPicturesLater
{
    public List<TabButton>? tabButtons;
    public Sprite? tabIdle;
    public Sprite? tabHover;
    public Sprite? tabActive;
    public TabButton? selectedTab;
    public List<GameObject> objectsToSwap = [];

    public void Subscribe(TabButton button)
    {
        tabButtons ??= [];
        tabButtons.Add(button);
    }

    public void OnTabEnter(TabButton button)
    {
        ResetTabs();
        if (selectedTab is null || button != selectedTab) Paint(button, tabHover);
    }

    public void OnTabExit(TabButton button) => ResetTabs();

    public void OnTabSelected(TabButton button)
    {
        selectedTab = button;
        ResetTabs();
        Paint(button, tabActive);
        var index = button.Transform.GetSiblingIndex();
        if (index >= objectsToSwap.Count)
            Host.Log.Warning($"{GameObject.Path} (TabGroup): tab {button.GameObject.Path} is child {index}, past the {objectsToSwap.Count} objectsToSwap; every tab's content is hidden.");
        for (var i = 0; i < objectsToSwap.Count; i++) objectsToSwap[i]?.SetActive(i == index);
    }

    public void PicturesShownLater(List<Sprite> into)
    {
        if (tabHover is not null) into.Add(tabHover);
        if (tabActive is not null) into.Add(tabActive);
    }

    public void ResetTabs()
    {
        if (tabButtons is null) return;
        foreach (var button in tabButtons)
        {
            if (selectedTab is not null && button == selectedTab) continue;
            Paint(button, tabIdle);
        }
    }

    private static void Paint(TabButton button, Sprite? sprite)
    {
        if (button.background is { } image) image.Sprite = sprite;
    }
}
