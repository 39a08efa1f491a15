using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>
/// Volume up and down buttons shown on a slider, for a movie's sound (<see cref="isVideo"/>) or a
/// clip. The step has no default: the scene sets it, and content checks refuse a step that is not
/// above 0. Like <see cref="VolumeControl"/>, a step also sets the global volume.
/// </summary>
public sealed class NewVolume : Component
{
    public Slider? slider;
    public float _volume = 0.5f;
    public float volumeIncrement;
    public VideoPlayer? videoPlayer;
    public AudioSource? audioPlayer;
    public bool isVideo;

    // Shown and applied at once, so that the slider does not jump from its authored value on the first press.
    protected override void Start() => UpdateVolumeUI();

    public void IncreaseVolume() => Step(volumeIncrement);

    public void DecreaseVolume() => Step(-volumeIncrement);

    private void Step(float by)
    {
        _volume = VolumeStep.Apply(_volume, by);
        UpdateVolumeUI();
        MediaBackends.For(Host).ListenerVolume = _volume;
    }

    public void UpdateVolumeUI()
    {
        slider?.SetValueWithoutNotify(_volume);
        if (isVideo) videoPlayer?.SetDirectAudioVolume(0, _volume);
        else if (audioPlayer is not null) audioPlayer.Volume = _volume;
    }
}
