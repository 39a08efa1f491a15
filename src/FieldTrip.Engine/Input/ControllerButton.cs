namespace FieldTrip.Engine.Input;

/// <summary>A button of the simulated hand controllers. <see cref="None"/> (an unset field) matches nothing.</summary>
public enum ControllerButton
{
    None = 0,
    /// <summary>A / X.</summary>
    One,
    /// <summary>B / Y.</summary>
    Two,
    Three,
    Four,
    Start,
    Back,
    PrimaryIndexTrigger,
    SecondaryIndexTrigger,
    PrimaryHandTrigger,
    SecondaryHandTrigger,
    PrimaryThumbstick,
    SecondaryThumbstick,
}
