using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The progress panel's entry to the journal (JL), gallery (MG) and glossary (GL): hovering it
/// highlights the three buttons together, clicking it opens the three sub panels and closes the
/// progress panels.
/// </summary>
public sealed class PROGRESSmanager : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Button? JLbutton;
    public Button? MGbutton;
    public Button? GLbutton;
    public Image? JLhighlight;
    public Image? MGhighlight;
    public Image? GLhighlight;
    public GameObject? JLpanel;
    public GameObject? MGpanel;
    public GameObject? GLpanel;
    public GameObject? ProgressParentPanel;
    public GameObject? ProgressGrandparentPanel;

    // A button on the entry may close the panel before this click handler runs (a hidden entry's
    // handlers are skipped), and a hidden entry can no longer be left: its highlights go out with it.
    protected override void OnDisable()
    {
        if (JLhighlight is not null) JLhighlight.Enabled = false;
        if (MGhighlight is not null) MGhighlight.Enabled = false;
        if (GLhighlight is not null) GLhighlight.Enabled = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        Hover(JLbutton, JLhighlight, eventData, true);
        Hover(MGbutton, MGhighlight, eventData, true);
        Hover(GLbutton, GLhighlight, eventData, true);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Hover(JLbutton, JLhighlight, eventData, false);
        Host.Log.Log(Reentered(eventData) ? "True" : "False");
        Hover(MGbutton, MGhighlight, eventData, false);
        Hover(GLbutton, GLhighlight, eventData, false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Engine.Input.MouseButton.Left) return;
        Open(JLpanel, JLhighlight);
        Open(MGpanel, MGhighlight);
        Open(GLpanel, GLhighlight);
    }

    // The pointer left for one of this entry's own children: it is still over the entry.
    private bool Reentered(PointerEventData eventData)
    {
        for (var t = eventData.PointerCurrentRaycast.GameObject?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    private static void Hover(Button? button, Image? highlight, PointerEventData eventData, bool inside)
    {
        if (button is not null) eventData.ForwardTo(button.GameObject, inside ? PointerEventType.PointerEnter : PointerEventType.PointerExit);
        if (highlight is not null) highlight.Enabled = inside;
    }

    private void Open(GameObject? panel, Image? highlight)
    {
        panel?.SetActive(true);
        ProgressParentPanel?.SetActive(false);
        ProgressGrandparentPanel?.SetActive(false);
        if (highlight is not null) highlight.Enabled = false;
    }
}
