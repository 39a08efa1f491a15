using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>Shows or hides one panel through its canvas group, opacity and pointer input together, leaving the panel active.</summary>
public sealed class UIManager : Component
{
    public CanvasGroup? panelCanvasGroup;

    private MissingReferences? _missing;

    private MissingReferences Missing => _missing ??= new MissingReferences(this);

    public void ShowPanel()
    {
        if (!Missing.Check(panelCanvasGroup, nameof(panelCanvasGroup))) return;
        panelCanvasGroup!.Alpha = 1;
        panelCanvasGroup.Interactable = true;
        panelCanvasGroup.BlocksRaycasts = true;
    }

    public void HidePanel()
    {
        if (!Missing.Check(panelCanvasGroup, nameof(panelCanvasGroup))) return;
        panelCanvasGroup!.Alpha = 0;
        panelCanvasGroup.Interactable = false;
        panelCanvasGroup.BlocksRaycasts = false;
    }
}
