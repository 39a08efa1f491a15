/*
 * Flips the mute state at audio index 0 by writing back the opposite of what the player reports,
 * without keeping its own copy.
 */
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>Mutes and unmutes a movie's sound.</summary>
public sealed class MuteButton : Component
{
    public Button? muteButton;
    public Button? unmuteButton;
    public VideoPlayer? videoPlayer;

    public void ToggleMute()
    {
        if (videoPlayer is null || videoPlayer.IsUnavailable) return;
        videoPlayer.SetDirectAudioMute(0, !videoPlayer.GetDirectAudioMute(0));
    }
}
