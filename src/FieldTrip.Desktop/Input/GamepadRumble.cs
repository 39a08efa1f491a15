using FieldTrip.Engine.Input;
using FieldTrip.Engine.Logging;
using Raylib_cs;

namespace FieldTrip.Desktop.Input;

/// <summary>
/// Turns the engine's vibration requests into the first gamepad's rumble: the heavy motor follows
/// the amplitude, the light one the amplitude times the frequency. Without a gamepad a request is
/// a no-op, said once in the log. Rumble is renewed a tenth of a second at a time, so a frozen or
/// killed app stops shaking by itself; <see cref="Stop"/> ends it at once.
/// </summary>
public sealed class GamepadRumble(EngineLog log)
{
    private bool _rumbling;
    private bool _saidNoPad;

    public void Apply(InputModel input, bool padAvailable)
    {
        var rumble = input.GetVibration(Controller.All);
        if (!padAvailable)
        {
            if (rumble.IsOn && !_saidNoPad)
            {
                log.Log("Vibration asked for, but no gamepad is connected: nothing to shake.");
                _saidNoPad = true;
            }
            _rumbling = false;
            return;
        }
        var (heavy, light) = Motors(rumble);
        if (rumble.IsOn) Raylib.SetGamepadVibration(0, heavy, light, 0.1f);
        else if (_rumbling) Raylib.SetGamepadVibration(0, 0, 0, 0);
        _rumbling = rumble.IsOn;
    }

    public void Stop()
    {
        if (_rumbling && Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0, 0, 0);
        _rumbling = false;
    }

    public static (float Heavy, float Light) Motors(Vibration v) =>
        v.IsOn ? (Math.Clamp(v.Amplitude, 0, 1), Math.Clamp(v.Amplitude * v.Frequency, 0, 1)) : (0f, 0f);
}
