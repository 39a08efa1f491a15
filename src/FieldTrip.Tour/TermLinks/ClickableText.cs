using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.TermLinks;

/// <summary>
/// Sits on a narration text: a primary click on a linked glossary term opens the scene's popup
/// with that term's item, turned like the text and placed at <see cref="panelHanger"/>.
/// </summary>
public sealed class ClickableText : Component, IPointerClickHandler
{
    public const string NoLink = "No Link was clicked on";

    /// <summary>The camera the text is hit-tested from; the pointer's own camera when not set.</summary>
    public Camera? playerCamera;

    /// <summary>The popup is moved to this object's position.</summary>
    public GameObject? panelHanger;

    /// <summary>The text whose links are hit-tested; the text on this object when not set.</summary>
    public Text? textbox;

    public void OnPointerClick(PointerEventData eventData) => ClickedOnText(eventData);

    public void ClickedOnText(PointerEventData eventData)
    {
        textbox ??= GetComponent<Text>();
        if (textbox is null)
        {
            Host.Log.Warning($"{this}: no text to find a glossary term in.");
            return;
        }
        textbox.ForceMeshUpdate();
        if (eventData.Button != MouseButton.Left) return;
        var camera = playerCamera ?? eventData.PressEventCamera ?? eventData.EnterEventCamera;
        var link = textbox.FindLink(eventData.Position, camera);
        if (link is null)
        {
            Host.Log.Log(NoLink);
            return;
        }
        Open(link.Value.Id, eventData.PointerEnter ?? GameObject);
    }

    /// <summary>Opens the popup for a link identifier, as a click on it does (the keyboard's way in).</summary>
    public void Open(string linkId, GameObject? clicked = null)
    {
        var glossary = Host.FindObjectOfType<ItemDataController>();
        if (glossary is null)
        {
            Host.Log.Warning($"{this}: no glossary in the loaded scenes; the term \"{linkId}\" opens nothing.");
            return;
        }
        var item = glossary.Get(linkId);
        if (item.LinkID is null)
        {
            // An empty item would show the previous term's title and text under no picture.
            Host.Log.Warning($"{this}: the link \"{linkId}\" names no glossary item; the popup stays closed.");
            return;
        }
        PopupPanel.Show(item, clicked ?? GameObject, panelHanger, Host);
    }
}
