using FieldTrip.Engine.Input;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Keys and gamepad buttons that stand in for the hand controllers. The keyboard drives the right
/// controller (the one that holds the ray); a gamepad drives the gamepad slot. Tab is the host's
/// own (keyboard focus), not the controller's start button, so that one key press moves one focus.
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
        (KeyboardKey.Escape, ControllerButton.Back),
    ];

    /// <summary>The keys the engine itself reads: focus moves (Tab, Shift+Tab, arrows) and presses (Enter, Space).</summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, Key Engine)> Navigation =
    [
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    /// <summary>Gamepad buttons that stand in for the engine's keys: the D-pad moves focus, A presses.</summary>
    public static readonly IReadOnlyList<(GamepadButton Pad, Key Engine)> PadNavigation =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),
    ];

    /// <summary>
    /// Whether a script's keys for this frame hold <paramref name="key"/>. A script names keys as
    /// Raylib does without its prefix ("Tab", "Enter", "Up") and may join them with '+' for a
    /// chord ("Shift+Tab"); "Shift" stands for either shift key.
    /// </summary>
    public static bool Scripted(KeyboardKey key, IReadOnlyList<string> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            foreach (var part in keys[i].Split('+'))
                if (part == key.ToString() || (part == "Shift" && key is KeyboardKey.LeftShift)) return true;
        return false;
    }

    /// <summary>Feeds a script's keys of one frame (down for that frame, as a held key is) into the engine's input.</summary>
    public static void FeedScripted(InputModel input, IReadOnlyList<string> keys)
    {
        foreach (var (key, button) in Keys) input.SetControllerButton(Controller.RTouch, button, Scripted(key, keys));
        foreach (var engine in Enum.GetValues<Key>())
        {
            var down = false;
            foreach (var (key, e) in Navigation) down |= e == engine && Scripted(key, keys);
            input.SetKey(engine, down);
        }
    }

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

}
