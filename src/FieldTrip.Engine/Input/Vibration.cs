namespace FieldTrip.Engine.Input;

/// <summary>
/// A rumble request. <see cref="Frequency"/> and <see cref="Amplitude"/> run 0 to 1;
/// <see cref="RemainingSeconds"/> is infinite for a vibration that runs until set to 0.
/// </summary>
public readonly record struct Vibration(float Frequency, float Amplitude, double RemainingSeconds)
{
    public bool IsOn => Amplitude > 0 && RemainingSeconds > 0;
}
