using System.Numerics;
using FieldTrip.Desktop.Input;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Rendering;
using Raylib_cs;
using EngineMouse = FieldTrip.Engine.Input.MouseButton;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Copies the window's input into the engine's input model at the very start of each frame,
/// before the model latches and the event system hit-tests: the pointer as the window read it
/// (from the mouse, or from a script standing in for it), keys mapped to the simulated
/// controller and to the engine's own keys, typed text and the gamepad. Keys come from the
/// window's queue of key presses as well as from what is held: a tap that goes down and up
/// between two frames is fed as a press and a release, so it still counts once. Added to the host before anything else so it runs
/// first; until the window is open it does nothing. Positions go in as pixels from the
/// bottom-left corner, the way the engine counts them, and the screen size is set from the same
/// framebuffer the view draws into, so a click lands on the element drawn under it.
/// </summary>
public sealed class RaylibInputFeed : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<KeyboardKey> _queued = new();
    private readonly KeyboardStick _arrows = new();
    private readonly GamepadRumble _rumble;

    public RaylibInputFeed(GameHost host)
    {
        _host = host;
        _rumble = new GamepadRumble(host.Log);
        host.Quitting += _rumble.Stop;
    }

    public void EarlyUpdate()
    {
        if (!Raylib.IsWindowReady()) return;
        var input = InputModel.For(_host);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Screen.For(_host).SetSize(width, height);

        var window = _host.GetSystem<DesktopInput>();
        var pointer = window?.Pointer ?? new PointerSample(Raylib.GetMousePosition(), Vector2.Zero,
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right), 0f);
        input.SetMousePosition(ToEngine(pointer.Position, height));
        // A press already released again (a script's tap) is fed as both, in order.
        if (pointer.LeftPressed) input.SetMouseButton(EngineMouse.Left, true);
        input.SetMouseButton(EngineMouse.Left, pointer.LeftDown);
        input.SetMouseButton(EngineMouse.Right, pointer.RightDown);
        input.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        if (pointer.Wheel != 0) input.AddScroll(pointer.Wheel);
        var scriptedKeys = window?.KeysPressed ?? [];

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddText(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText("\b");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddText("\n");

        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        // A key a script presses is down for its one frame.
        foreach (var (key, button) in KeyMap.Keys)
        {
            var scripted = scriptedKeys.Count > 0 && KeyMap.Scripted(key, scriptedKeys);
            if (_queued.Contains(key) || scripted) input.SetControllerButton(Controller.RTouch, button, true);
            input.SetControllerButton(Controller.RTouch, button, Raylib.IsKeyDown(key) || scripted);
        }
        var gamepad = Raylib.IsGamepadAvailable(0);
        foreach (var engine in Enum.GetValues<Key>())
        {
            bool queued = false, down = false;
            foreach (var (key, e) in KeyMap.Navigation)
            {
                if (e != engine) continue;
                var scripted = scriptedKeys.Count > 0 && KeyMap.Scripted(key, scriptedKeys);
                queued |= _queued.Contains(key) || scripted;
                down |= Raylib.IsKeyDown(key) || scripted;
            }
            if (gamepad)
                foreach (var (button, e) in KeyMap.PadNavigation)
                    down |= e == engine && Raylib.IsGamepadButtonDown(0, button);
            if (queued) input.SetKey(engine, true);
            input.SetKey(engine, down);
        }
        input.SetThumbstick(Controller.RTouch, true, _arrows.Step(Arrows(), Raylib.GetFrameTime()));

        if (Raylib.IsGamepadAvailable(0))
        {
            input.ConnectedControllers |= Controller.Gamepad;
            foreach (var (pad, button) in KeyMap.Pad) input.SetControllerButton(Controller.Gamepad, button, Raylib.IsGamepadButtonDown(0, pad));
            // Gamepad y grows downwards; the engine's thumbstick y is up.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetThumbstick(Controller.Gamepad, true, stick.LengthSquared() < 0.04f ? Vector2.Zero : stick);
        }
        _rumble.Apply(input, Raylib.IsGamepadAvailable(0));
    }

    /// <summary>A window pixel (origin top left, y down) as the engine counts it (origin bottom left, y up).</summary>
    public static Vector2 ToEngine(Vector2 window, int height) => new(window.X, height - window.Y);

    private static Vector2 Arrows()
    {
        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        return new Vector2(x, y);
    }
}
