using System.Collections;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Navigation;

/// <summary>The intro video's loader: when the video reaches its end, loads <see cref="nextScene"/>.</summary>
public sealed class VideoSignal : Component
{
    public VideoPlayer? video;
    public string nextScene = "";

    protected override void Start()
    {
        video = GetComponentInChildren<VideoPlayer>();
        if (video is not null) video.LoopPointReached += EndReached;
    }

    // Unguarded on purpose: a looping clip asks again at every loop until the scene is replaced.
    private void EndReached(VideoPlayer source)
    {
        Host.Log.Log("Video Is Over");
        StartCoroutine(LoadYourAsyncScene());
    }

    private IEnumerator LoadYourAsyncScene() => SceneLoading.LoadAndWait(Host, nextScene);
}
