namespace FieldTrip.Engine.Input;

/// <summary>The keyboard keys the host itself answers to (focus moves and presses); the window maps its own keys onto these.</summary>
public enum Key
{
    Tab,
    Enter,
    Space,
    Escape,
    Up,
    Down,
    Left,
    Right,
    Shift,
}
