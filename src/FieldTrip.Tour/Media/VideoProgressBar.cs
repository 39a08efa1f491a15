using FieldTrip.Engine.Events;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>
/// The bar under a movie: its fill follows the movie, a press or a drag seeks to that point, and
/// near the end it brings up the follow-up panel and banner.
/// </summary>
public sealed class VideoProgressBar : Component, IPointerDownHandler, IDragHandler
{
    private const float NearTheEnd = 0.99f;
    private const float EndPanelDelay = 3f;
    private const float BannerDelay = 1f;

    public VideoPlayer? videoPlayer;
    public GameObject? endFlybyPanel;
    public GameObject? videoBanner;

    private Image? progress;
    private bool pastTheEnd;

    protected override void Awake() => progress = GetComponent<Image>();

    protected override void Update()
    {
        if (videoPlayer is null || progress is null) return;
        var frames = videoPlayer.FrameCount;
        if (frames > 0) progress.FillAmount = videoPlayer.Frame / (float)frames;
        // Scheduled once as the fill crosses the mark, and called off when a seek takes it back,
        // so that a replay does not open the panels it had asked for before. A movie that cannot
        // be played counts as over, so that what follows it (the way on) still comes.
        var near = progress.FillAmount > NearTheEnd || videoPlayer.IsUnavailable;
        if (near == pastTheEnd) return;
        pastTheEnd = near;
        if (near)
        {
            Invoke(nameof(EndFlyBy), EndPanelDelay);
            Invoke(nameof(EndBannerVideos), BannerDelay);
        }
        else
        {
            CancelInvoke(nameof(EndFlyBy));
            CancelInvoke(nameof(EndBannerVideos));
        }
    }

    public void OnPointerDown(PointerEventData eventData) => TrySkip(eventData);

    public void OnDrag(PointerEventData eventData) => TrySkip(eventData);

    private void TrySkip(PointerEventData eventData)
    {
        if (progress is null || progress.GetComponent<RectTransform>() is not { } rect) return;
        if (!PointerLocal.TryGetLocalPoint(rect, eventData, out var local)) return;
        var r = rect.Rect;
        var pct = r.Width == 0 ? 0f : Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        SkipToPercent(pct);
    }

    internal void SkipToPercent(float pct)
    {
        if (videoPlayer is null || videoPlayer.IsUnavailable) return;
        var frames = (long)videoPlayer.FrameCount;
        if (frames <= 0) return;
        // The last frame is frame count - 1: a press at the very right edge lands on it, not past it.
        videoPlayer.Frame = Math.Clamp((long)(frames * Math.Clamp(pct, 0f, 1f)), 0, frames - 1);
    }

    public void EndFlyBy() => endFlybyPanel?.SetActive(true);

    public void EndBannerVideos() => videoBanner?.SetActive(true);
}
