using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Works on the dropdowns that are its object's children. <see cref="DisableBlankDropDowns"/> hides
/// every one still on its blank first option except the one just used, so the map shows what has
/// been answered; <see cref="ShowAllDropDowns"/> brings the hidden ones back, or a participant who
/// answered one place could never answer the others.
/// </summary>
public sealed class Tablet_Map_DropdownDisabler : Component
{
    public void DisableBlankDropDowns(GameObject? currentDropDown)
    {
        if (currentDropDown is null)
        {
            Host.Log.Warning($"Tablet_Map_DropdownDisabler on {GameObject.Path}: no dropdown given, none hidden.");
            return;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<Dropdown>() is { Value: 0 } && child.Name != currentDropDown.Name) child.SetActive(false);
        }
    }

    public void ShowAllDropDowns()
    {
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
    }
}
