using System.Numerics;

namespace FieldTrip.Desktop.Input;

/// <summary>
/// The arrow keys as a thumbstick that ramps toward full deflection (a quarter of a second from
/// rest) instead of jumping there: components that move only while the stick's value changes get
/// a stroke they can follow, as they would from a real stick pushed over.
/// </summary>
public sealed class KeyboardStick
{
    public const float UnitsPerSecond = 4f;

    public Vector2 Value { get; private set; }

    public Vector2 Step(Vector2 target, float seconds)
    {
        var step = UnitsPerSecond * Math.Max(0, seconds);
        Value = new Vector2(Toward(Value.X, target.X, step), Toward(Value.Y, target.Y, step));
        return Value;
    }

    private static float Toward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
