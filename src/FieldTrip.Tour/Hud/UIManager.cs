using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>Shows or hides one panel through its canvas group, opacity and pointer input together, leaving the panel active.</summary>
public sealed class UIManager : Component
{
    public CanvasGroup? panelCanvasGroup;

    public void ShowPanel()
    {
        if (panelCanvasGroup is null) return;
        panelCanvasGroup.Alpha = 1;
        panelCanvasGroup.Interactable = true;
        panelCanvasGroup.BlocksRaycasts = true;
    }

    public void HidePanel()
    {
        if (panelCanvasGroup is null) return;
        panelCanvasGroup.Alpha = 0;
        panelCanvasGroup.Interactable = false;
        panelCanvasGroup.BlocksRaycasts = false;
    }
}
