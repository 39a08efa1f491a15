using System.Collections;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Navigation;

/// <summary>Plays a movie from the streaming-assets folder on its own object's video player.</summary>
public sealed class Player : Component
{
    [SceneField] private string _movieFilename = "";

    protected override void Start() => StartCoroutine(PlayMovie());

    private IEnumerator PlayMovie()
    {
        var player = GetComponent<VideoPlayer>();
        if (player is null) yield break;
        player.Url = Path.Combine(Host.Resources.StreamingAssetsPath, _movieFilename);
        player.Play();
        while (player.IsPlaying) yield return null;
        player.Stop();
    }
}
