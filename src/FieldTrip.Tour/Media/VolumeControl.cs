using System.Globalization;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>
/// Volume up and down buttons with a percentage read-out, for a movie's sound, a clip, or both.
/// A step also sets the global volume, so what the control drives is heard at its volume squared
/// (a 40 % read-out plays at 16 %), and every other sound follows the global volume too.
/// </summary>
public sealed class VolumeControl : Component
{
    public Text? volumeText;
    public float volume = 0.5f;
    public float volumeIncrement = 0.1f;
    public VideoPlayer? videoPlayer;
    public AudioSource? audioSource;

    protected override void Start() => UpdateVolumeText();

    public void IncreaseVolume() => Step(volumeIncrement);

    public void DecreaseVolume() => Step(-volumeIncrement);

    private void Step(float by)
    {
        volume = VolumeStep.Apply(volume, by);
        UpdateVolumeText();
        MediaBackends.For(Host).ListenerVolume = volume;
    }

    internal void UpdateVolumeText()
    {
        if (volumeText is not null)
            volumeText.Value = MathF.Round(volume * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
        videoPlayer?.SetDirectAudioVolume(0, volume);
        if (audioSource is not null) audioSource.Volume = volume;
    }
}
