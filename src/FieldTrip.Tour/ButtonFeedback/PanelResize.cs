using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>Doubles its own object's scale and halves it back, once each way.</summary>
public sealed class PanelResize : Component
{
    private int position = 1;

    /// <summary>Kept for the scenes that name it; the sizes change on this component's own object.</summary>
    public GameObject? canvasToResize;

    protected override void Start() => position = 1;

    public void LargerCanvas()
    {
        if (position != 1) return;
        Transform.LocalScale *= 2f;
        position = 2;
    }

    public void SmallerCanvas()
    {
        if (position != 2) return;
        Transform.LocalScale /= 2f;
        position = 1;
    }
}
