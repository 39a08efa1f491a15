using FieldTrip.Engine.Input;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Keys and gamepad buttons that stand in for the hand controllers. The keyboard drives the right
/// controller (the one that holds the ray); a gamepad drives the gamepad slot.
/// </summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Key, ControllerButton Button)> Keys =
    [
        (KeyboardKey.Space, ControllerButton.PrimaryIndexTrigger),
        (KeyboardKey.G, ControllerButton.PrimaryHandTrigger),
        (KeyboardKey.One, ControllerButton.One),
        (KeyboardKey.Two, ControllerButton.Two),
        (KeyboardKey.Three, ControllerButton.Three),
        (KeyboardKey.Four, ControllerButton.Four),
        (KeyboardKey.Tab, ControllerButton.Start),
        (KeyboardKey.Escape, ControllerButton.Back),
    ];

    public static readonly IReadOnlyList<(GamepadButton Pad, ControllerButton Button)> Pad =
    [
        (GamepadButton.RightFaceDown, ControllerButton.One),
        (GamepadButton.RightFaceRight, ControllerButton.Two),
        (GamepadButton.RightFaceLeft, ControllerButton.Three),
        (GamepadButton.RightFaceUp, ControllerButton.Four),
        (GamepadButton.RightTrigger2, ControllerButton.PrimaryIndexTrigger),
        (GamepadButton.RightTrigger1, ControllerButton.PrimaryHandTrigger),
        (GamepadButton.LeftTrigger1, ControllerButton.SecondaryHandTrigger),
        (GamepadButton.MiddleRight, ControllerButton.Start),
        (GamepadButton.MiddleLeft, ControllerButton.Back),
        (GamepadButton.LeftThumb, ControllerButton.PrimaryThumbstick),
    ];

    /// <summary>What the help overlay lists, one entry a line.</summary>
    public const string Help =
        "Space trigger   G grip   1/2/3/4 A/B/X/Y   Tab start   Esc back   arrows thumbstick   drag look";
}
