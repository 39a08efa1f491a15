namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>A table of cases that needs the null-sink sound device; skipped, saying why, without PulseAudio.</summary>
public sealed class SoundTheoryAttribute : TheoryAttribute
{
    public SoundTheoryAttribute()
    {
        if (!NullSinkSound.Installed) Skip = NullSinkSound.NoPulse;
    }
}
