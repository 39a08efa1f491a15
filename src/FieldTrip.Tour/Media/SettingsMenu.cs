using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>A settings slider for a clip's volume; the slider's value-changed event calls <see cref="SetVolume"/>.</summary>
public sealed class SettingsMenu : Component
{
    public Slider? volumeSlider;
    public AudioSource? audioSource;

    public void SetVolume(float volume)
    {
        if (audioSource is not null) audioSource.Volume = volume;
    }
}
