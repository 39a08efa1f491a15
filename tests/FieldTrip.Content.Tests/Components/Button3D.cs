using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Tests.Components;

/// <summary>A 3D control with its own events, the way a world-space button has a click.</summary>
public sealed class Button3D : Component
{
    public TestEvent onClick = new();

    public TestValueEvent<float> onValueChanged = new();

    // Left null on purpose: wiring must create it.
    public TestValueEvent<string>? onText;

    public TestValueEvent<string> OnSubmit { get; } = new();

    public void Fire()
    {
        onClick.Invoke();
        onValueChanged.Invoke(0.75f);
        onText?.Invoke("typed");
        OnSubmit.Invoke("sent");
    }
}
