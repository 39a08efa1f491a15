namespace FieldTrip.Engine.Input;

/// <summary>Which controllers a query looks at. <see cref="Active"/> means whichever are connected now.</summary>
[Flags]
public enum Controller
{
    None = 0,
    LTouch = 1,
    RTouch = 2,
    Touch = LTouch | RTouch,
    Gamepad = 4,
    All = Touch | Gamepad,
    Active = 0x100,
}
