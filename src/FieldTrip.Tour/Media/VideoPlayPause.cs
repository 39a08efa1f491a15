using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Media;

/// <summary>
/// Pause and play on a movie screen, and playing it again from the start; the two labels show
/// which a press will do. A movie that cannot be played ignores both.
/// </summary>
public sealed class VideoPlayPause : Component
{
    public VideoPlayer? videoPlayer;
    public GameObject? playLabel;
    public GameObject? pauseLabel;

    protected override void Update()
    {
        var playing = videoPlayer is { IsPlaying: true };
        if (pauseLabel is not null && pauseLabel.ActiveSelf != playing) pauseLabel.SetActive(playing);
        if (playLabel is not null && playLabel.ActiveSelf == playing) playLabel.SetActive(!playing);
    }

    public void TogglePlay()
    {
        if (videoPlayer is null || videoPlayer.IsUnavailable) return;
        if (videoPlayer.IsPlaying) videoPlayer.Pause();
        else
        {
            // A movie at its end starts over rather than "playing" its last frame.
            if (videoPlayer.FrameCount > 0 && videoPlayer.Frame >= (long)videoPlayer.FrameCount - 1) videoPlayer.Frame = 0;
            videoPlayer.Play();
        }
    }

    public void Replay()
    {
        if (videoPlayer is null || videoPlayer.IsUnavailable) return;
        videoPlayer.Frame = 0;
        videoPlayer.Play();
    }
}
