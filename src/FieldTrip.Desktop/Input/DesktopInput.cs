using FieldTrip.Engine.Hosting;

namespace FieldTrip.Desktop.Input;

/// <summary>
/// What the window read from the mouse this frame, handed to components through the host. The
/// window writes it before the frame runs; nothing here moves the camera by itself.
/// </summary>
public sealed class DesktopInput : IFrameSystem
{
    public PointerSample Pointer { get; private set; }

    /// <summary>Keys that went down this frame, by Raylib's names without the prefix ("F11", "Escape").</summary>
    public IReadOnlyList<string> KeysPressed { get; private set; } = [];

    public void Feed(PointerSample sample, IReadOnlyList<string>? keysPressed = null)
    {
        Pointer = sample;
        KeysPressed = keysPressed ?? [];
    }
}
