using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Kit;

/// <summary>Shows or hides an object with a controller button: each press flips it once.</summary>
public sealed class VisibilityToggle : Component
{
    public GameObject? objectToToggle;
    public ControllerButton toggleButton;

    private bool isDownPrevious;
    private bool isDown;

    protected override void Update()
    {
        isDownPrevious = isDown;
        isDown = InputModel.For(Host).GetDown(toggleButton, Controller.Active);
        if (isDown && isDown != isDownPrevious && objectToToggle is not null) objectToToggle.SetActive(!objectToToggle.ActiveSelf);
    }
}
