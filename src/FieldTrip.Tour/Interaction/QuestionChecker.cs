using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// A checklist of the scene's interactables: its object stays hidden (at scale 0, so nothing can
/// point at it) until every listed interactable has been clicked, then it shows and pulses.
/// </summary>
public sealed class QuestionChecker : Component
{
    public GameObject?[] sceneInteractables = [];

    private Vector3 originalButtonScale;

    protected override void Start()
    {
        originalButtonScale = Transform.LocalScale;
        Host.Log.Log(GameObject.Name);
        Transform.LocalScale = Vector3.Zero;
    }

    public void interactableClicked(GameObject interactable)
    {
        for (var i = 0; i < sceneInteractables.Length; i++)
        {
            if (sceneInteractables[i] != interactable) continue;
            sceneInteractables[i] = null;
            break;
        }
        if (!checkAllInteractablesClicked()) return;
        Transform.LocalScale = originalButtonScale;
        var pulse = GetComponent<PulseEffect>();
        if (pulse is not null) pulse.Enabled = true;
    }

    public bool checkAllInteractablesClicked()
    {
        foreach (var item in sceneInteractables)
            if (item is { IsDestroyed: false }) return false;
        return true;
    }
}
