using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Media;

/// <summary>
/// A movie screen's time read-out, "0:07 / 0:16". For a movie that cannot be played it shows
/// <see cref="unavailableNotice"/> (a label the scene words in both languages) instead, so the
/// participant sees why the screen stays dark.
/// </summary>
public sealed class VideoTimeText : Component
{
    public VideoPlayer? videoPlayer;
    public Text? label;
    public GameObject? unavailableNotice;

    private long shownSecond = -1;
    private ulong shownCount;
    private readonly char[] buffer = new char[16];

    protected override void Update()
    {
        if (videoPlayer is null || label is null) return;
        var unavailable = videoPlayer.IsUnavailable;
        if (unavailableNotice is not null && unavailableNotice.ActiveSelf != unavailable) unavailableNotice.SetActive(unavailable);
        if (unavailable)
        {
            if (shownSecond != -2) label.Value = "";
            shownSecond = -2;
            return;
        }
        var rate = videoPlayer.FrameRate > 0 ? videoPlayer.FrameRate : 30;
        var second = (long)(videoPlayer.Frame / rate);
        var count = videoPlayer.FrameCount;
        if (second == shownSecond && count == shownCount) return;
        shownSecond = second;
        shownCount = count;
        var n = 0;
        Write(buffer, ref n, (int)second);
        buffer[n++] = ' ';
        buffer[n++] = '/';
        buffer[n++] = ' ';
        Write(buffer, ref n, (int)Math.Ceiling(count / rate));
        label.Value = new string(buffer, 0, n);
    }

    // Minutes and seconds written by hand: the read-out changes once a second, and a format
    // string would make its pieces as well as the text.
    private static void Write(char[] into, ref int n, int seconds)
    {
        seconds = Math.Clamp(seconds, 0, 99 * 60 + 59);
        var minutes = seconds / 60;
        if (minutes >= 10) into[n++] = (char)('0' + minutes / 10);
        into[n++] = (char)('0' + minutes % 10);
        into[n++] = ':';
        into[n++] = (char)('0' + seconds % 60 / 10);
        into[n++] = (char)('0' + seconds % 10);
    }
}
