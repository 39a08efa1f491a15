using System.Numerics;
using System.Text;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Input;

/// <summary>
/// The input the components read, fed by the Desktop (or a test) between frames and latched at
/// the start of each frame: what is held, and what was pressed or released since the last frame
/// (a press and release between two frames still counts as both). The Desktop never moves a
/// camera itself; it only writes here.
/// <para>
/// The axes "Mouse X" and "Mouse Y" are the pointer's motion over the last frame times
/// <see cref="MouseAxisScale"/>: <see cref="AxisUnitsPerWindowWidth"/> units for a drag across the whole
/// window, whatever its size (x to the right, y up). At head-look's default sensitivity of 3 degrees
/// a unit, a drag from one edge of the window to the other turns the view by 180 degrees. Mouse positions are
/// pixels from the window's bottom-left corner.
/// </para>
/// </summary>
public sealed class InputModel : IFrameSystem
{
    /// <summary>Axis units of a pointer drag across the full width of the window.</summary>
    public const float AxisUnitsPerWindowWidth = 60f;

    /// <summary>Axis units per pixel of pointer motion, for the window's current width.</summary>
    public float MouseAxisScale => AxisUnitsPerWindowWidth / Math.Max(1, Rendering.Screen.For(_host).Width);
    private const int ControllerSlots = 3;
    private static readonly int ButtonCount = Enum.GetValues<ControllerButton>().Length;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly GameHost _host;
    private long _latchedFrame = -2;

    // Fed between frames.
    private int _mouseRaw, _mousePressEvents, _mouseReleaseEvents;
    private Vector2 _mouseRawPosition;
    private float _scrollRaw;
    private readonly StringBuilder _typedRaw = new();
    private readonly bool[,] _buttonRaw = new bool[ControllerSlots, ButtonCount];
    private readonly bool[,] _buttonPressEvents = new bool[ControllerSlots, ButtonCount];
    private readonly bool[,] _buttonReleaseEvents = new bool[ControllerSlots, ButtonCount];
    private readonly Vector2[,] _sticks = new Vector2[ControllerSlots, 2];
    private readonly bool[] _keyRaw = new bool[KeyCount], _keyPressEvents = new bool[KeyCount], _keyReleaseEvents = new bool[KeyCount];

    // Latched for the frame.
    private int _mouseHeld, _mousePressed, _mouseReleased;
    private Vector2 _mousePosition, _lastMousePosition, _mouseDelta;
    private float _scroll;
    private bool _hasMousePosition;
    private readonly bool[,] _held = new bool[ControllerSlots, ButtonCount];
    private readonly bool[,] _pressed = new bool[ControllerSlots, ButtonCount];
    private readonly bool[,] _released = new bool[ControllerSlots, ButtonCount];
    private readonly Vibration[] _vibration = new Vibration[ControllerSlots];
    private readonly bool[] _keyHeld = new bool[KeyCount], _keyPressed = new bool[KeyCount], _keyReleased = new bool[KeyCount];

    private InputModel(GameHost host) => _host = host;

    /// <summary>The host's input; made and added to the frame on first use.</summary>
    public static InputModel For(GameHost host) => HostLocal<InputModel>.Get(host, static h =>
    {
        var input = new InputModel(h);
        h.AddSystem(input);
        return input;
    });

    /// <summary>The controllers that count as connected for <see cref="Controller.Active"/>.</summary>
    public Controller ConnectedControllers { get; set; } = Controller.Touch;

    // ---- feeding (Desktop, tests) ----

    public void SetMouseButton(MouseButton button, bool down)
    {
        var bit = 1 << (int)button;
        if (down && (_mouseRaw & bit) == 0) _mousePressEvents |= bit;
        if (!down && (_mouseRaw & bit) != 0) _mouseReleaseEvents |= bit;
        _mouseRaw = down ? _mouseRaw | bit : _mouseRaw & ~bit;
    }

    public void SetMousePosition(Vector2 pixels) => _mouseRawPosition = pixels;

    /// <summary>Wheel notches turned since the last frame: positive away from the user (up), negative towards.</summary>
    public void AddScroll(float notches) => _scrollRaw += notches;

    /// <summary>Text typed since the last frame: Unicode characters, '\b' for backspace, '\n' for enter.</summary>
    public void AddText(string text) => _typedRaw.Append(text);

    public void SetControllerButton(Controller controller, ControllerButton button, bool down)
    {
        if (button == ControllerButton.None) return;
        for (var slot = 0; slot < ControllerSlots; slot++)
        {
            if (((int)controller & (1 << slot)) == 0) continue;
            var b = (int)button;
            if (down && !_buttonRaw[slot, b]) _buttonPressEvents[slot, b] = true;
            if (!down && _buttonRaw[slot, b]) _buttonReleaseEvents[slot, b] = true;
            _buttonRaw[slot, b] = down;
        }
    }

    /// <summary>
    /// A key went down or up. Fed once per event, in order: a tap that goes down and up before the
    /// next frame is both pressed and released in that frame, so it is not lost.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        var k = (int)key;
        if (down && !_keyRaw[k]) _keyPressEvents[k] = true;
        if (!down && _keyRaw[k]) _keyReleaseEvents[k] = true;
        _keyRaw[k] = down;
    }

    /// <summary>Sets a thumbstick (x right, y up, each -1 to 1) of the given controllers.</summary>
    public void SetThumbstick(Controller controller, bool primary, Vector2 value)
    {
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        for (var slot = 0; slot < ControllerSlots; slot++)
            if (((int)controller & (1 << slot)) != 0) _sticks[slot, primary ? 0 : 1] = value;
    }

    // ---- the frame ----

    void IFrameSystem.EarlyUpdate() => Latch();

    /// <summary>Takes this frame's state; runs once per frame whoever calls it first.</summary>
    public void Latch()
    {
        var frame = _host.Time.FrameCount;
        if (frame == _latchedFrame) return;
        var dt = _latchedFrame == -2 ? 0 : _host.Time.UnscaledDeltaTime;
        _latchedFrame = frame;
        _mouseHeld = _mouseRaw;
        _mousePressed = _mousePressEvents;
        _mouseReleased = _mouseReleaseEvents;
        _mousePressEvents = _mouseReleaseEvents = 0;
        _lastMousePosition = _hasMousePosition ? _mousePosition : _mouseRawPosition;
        _mousePosition = _mouseRawPosition;
        _hasMousePosition = true;
        _mouseDelta = _mousePosition - _lastMousePosition;
        _scroll = _scrollRaw;
        _scrollRaw = 0;
        TypedText = _typedRaw.Length == 0 ? "" : _typedRaw.ToString();
        for (var k = 0; k < KeyCount; k++)
        {
            _keyHeld[k] = _keyRaw[k];
            _keyPressed[k] = _keyPressEvents[k];
            _keyReleased[k] = _keyReleaseEvents[k];
            _keyPressEvents[k] = _keyReleaseEvents[k] = false;
        }
        _typedRaw.Clear();
        for (var s = 0; s < ControllerSlots; s++)
        {
            for (var b = 0; b < ButtonCount; b++)
            {
                _held[s, b] = _buttonRaw[s, b];
                _pressed[s, b] = _buttonPressEvents[s, b];
                _released[s, b] = _buttonReleaseEvents[s, b];
                _buttonPressEvents[s, b] = _buttonReleaseEvents[s, b] = false;
            }
            var v = _vibration[s];
            if (v.IsOn && !double.IsPositiveInfinity(v.RemainingSeconds))
                _vibration[s] = v.RemainingSeconds - dt > 0 ? v with { RemainingSeconds = v.RemainingSeconds - dt } : default;
        }
    }

    // ---- reading (components) ----

    public bool GetMouseButton(int button) => (_mouseHeld & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) => (_mousePressed & (1 << button)) != 0;

    public bool GetMouseButtonUp(int button) => (_mouseReleased & (1 << button)) != 0;

    public Vector2 MousePosition => _mousePosition;

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>Whether the key went down since the last frame (also when it is already up again).</summary>
    public bool GetKeyDown(Key key) => _keyPressed[(int)key];

    public bool GetKeyUp(Key key) => _keyReleased[(int)key];

    /// <summary>Wheel notches this frame: positive up (away from the user), negative down.</summary>
    public float MouseScrollDelta => _scroll;

    /// <summary>Pixels moved since the last frame.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>"Mouse X" and "Mouse Y"; any other name reads 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _mouseDelta.X * MouseAxisScale,
        "Mouse Y" => _mouseDelta.Y * MouseAxisScale,
        _ => 0f,
    };

    /// <summary>What was typed since the last frame (see <see cref="AddText"/>).</summary>
    public string TypedText { get; private set; } = "";

    public bool GetDown(ControllerButton button, Controller controller = Controller.Active) => Any(_pressed, button, controller);

    public bool Get(ControllerButton button, Controller controller = Controller.Active) => Any(_held, button, controller);

    public bool GetUp(ControllerButton button, Controller controller = Controller.Active) => Any(_released, button, controller);

    /// <summary>The thumbstick of the first matching controller that is off centre.</summary>
    public Vector2 GetThumbstick(bool primary = true, Controller controller = Controller.Active)
    {
        var mask = Resolve(controller);
        for (var s = 0; s < ControllerSlots; s++)
            if ((mask & (1 << s)) != 0 && _sticks[s, primary ? 0 : 1] != Vector2.Zero) return _sticks[s, primary ? 0 : 1];
        return Vector2.Zero;
    }

    /// <summary>Vibrates until told otherwise; amplitude 0 stops.</summary>
    public void SetVibration(float frequency, float amplitude, Controller controller = Controller.Active) =>
        SetVibration(new Vibration(Math.Clamp(frequency, 0, 1), Math.Clamp(amplitude, 0, 1), double.PositiveInfinity), controller);

    /// <summary>Vibrates for a while; the Desktop turns it into gamepad rumble where one exists.</summary>
    public void Vibrate(float amplitude, double seconds, Controller controller = Controller.Active) =>
        SetVibration(new Vibration(1f, Math.Clamp(amplitude, 0, 1), seconds), controller);

    private void SetVibration(Vibration v, Controller controller)
    {
        var mask = Resolve(controller);
        for (var s = 0; s < ControllerSlots; s++)
            if ((mask & (1 << s)) != 0) _vibration[s] = v.Amplitude > 0 ? v : default;
    }

    /// <summary>The strongest vibration asked of any of the given controllers.</summary>
    public Vibration GetVibration(Controller controller = Controller.All)
    {
        var mask = Resolve(controller);
        Vibration best = default;
        for (var s = 0; s < ControllerSlots; s++)
            if ((mask & (1 << s)) != 0 && _vibration[s].Amplitude > best.Amplitude) best = _vibration[s];
        return best;
    }

    private int Resolve(Controller controller)
    {
        var mask = (int)controller & (int)Controller.All;
        if ((controller & Controller.Active) != 0) mask |= (int)ConnectedControllers;
        return mask;
    }

    private bool Any(bool[,] table, ControllerButton button, Controller controller)
    {
        if (button == ControllerButton.None) return false;
        var mask = Resolve(controller);
        for (var s = 0; s < ControllerSlots; s++)
            if ((mask & (1 << s)) != 0 && table[s, (int)button]) return true;
        return false;
    }
}
