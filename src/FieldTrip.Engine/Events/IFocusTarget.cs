using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Something keyboard focus can land on and press. Every <see cref="Selectable"/> is one already;
/// other components (a hotspot in the photosphere, a term link in a text) add theirs with
/// <see cref="FocusNavigator.Add"/>.
/// </summary>
public interface IFocusTarget
{
    /// <summary>The object the target belongs to; its place on screen orders the targets.</summary>
    GameObject GameObject { get; }

    /// <summary>
    /// Whether focus may land here now: active, interactable, visible and where a pointer could
    /// reach it (not hidden by a canvas group, not under a full-screen movie).
    /// </summary>
    bool CanFocus { get; }

    /// <summary>The UI rectangle the focus ring goes round; null for a target in the 3D scene, ringed at its position.</summary>
    RectTransform? FocusRect { get; }

    /// <summary>Whether the target keeps <paramref name="key"/> for itself while focused (a text field keeps Space).</summary>
    bool WantsKey(Key key) => false;

    /// <summary>Whether the target marks its own focus (its source draws a ring of its own), so the window draws none.</summary>
    bool DrawsOwnRing => false;

    /// <summary>Presses the target, as Enter or Space does.</summary>
    void Submit();
}
