using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Tour.Navigation;

/// <summary>
/// Moves the participant along the trip: one photosphere forward or back, the timed transition to
/// the next station while its video plays, and skipping or replaying the fly-over. It also
/// switches head-look off at scene entry while the narration panel is up.
/// </summary>
public sealed class TransitionTimer : Component
{
    private const float UnloadAfterStep = 0.7f;
    /// <summary>Seconds from adding the next station to unloading the one being left; the path movies end then.</summary>
    public const float UnloadAfterTransition = 0.6f;

    public GameObject? narration;
    public bool videoplaying;

    // The build index of this component's own scene. After a timed transition the added station
    // starts while the leaving one is still active, so the active scene's index would be the
    // leaving station's and the next step would skip a scene.
    private int buildindex;

    private string ActiveSceneName => Host.Scenes.ActiveScene?.Name ?? "";

    protected override void Awake()
    {
        if (ActiveSceneName is TourCatalogue.UpperDamW1 or TourCatalogue.UpperDamW2 or TourCatalogue.UpperDam)
            SwitchOffHeadLook();
        videoplaying = false;
    }

    protected override void Start()
    {
        var active = ActiveSceneName;
        if (active != TourCatalogue.Flyby && active != TourCatalogue.EndMeetingPoint && narration is { ActiveSelf: true })
            SwitchOffHeadLook();
        buildindex = GameObject.Scene.BuildIndex;
    }

    // The camera of this component's own scene: with two stations loaded, the other one's camera is not ours to change.
    private void SwitchOffHeadLook()
    {
        var look = Camera.MainFor(this)?.GetComponent<LookAround>();
        if (look is not null) look.Enabled = false;
    }

    public void LoadNEXTPhotosphere()
    {
        Host.Scenes.LoadSceneAsync(buildindex + 1, LoadSceneMode.Single);
        Invoke(nameof(UnloadScene), UnloadAfterStep);
    }

    public void LoadPREVIOUSPhotosphere()
    {
        var current = Host.Scenes.ActiveScene?.BuildIndex ?? buildindex;
        Host.Scenes.LoadSceneAsync(current - 1, LoadSceneMode.Single);
        Invoke(nameof(UnloadScene), UnloadAfterStep);
    }

    public void UnloadScene() => Host.Scenes.UnloadSceneAsync(buildindex);

    public void SkipFLYBY() => Host.Scenes.LoadSceneAsync(TourCatalogue.AfterFlybyIndex, LoadSceneMode.Single);

    public void reloadTUTORIAL()
    {
        Host.Scenes.LoadSceneAsync(TourCatalogue.TutorialIndex, LoadSceneMode.Single);
        Host.Scenes.UnloadSceneAsync(TourCatalogue.Flyby);
    }

    public void VideoPlaying() => videoplaying = true;

    /// <summary>
    /// True once the timed transition to the next station has begun: this station's movie plays
    /// until the station is unloaded, covering it, and the steps either side are not wanted next.
    /// </summary>
    public bool Leaving { get; private set; }

    public void LoadNextLOCATION()
    {
        var active = ActiveSceneName;
        if (active == TourCatalogue.UpperDam && videoplaying) StartCoroutine(Path1());
        if (active == TourCatalogue.Stoneford && videoplaying) StartCoroutine(Path2());
        if (active == TourCatalogue.RidgeCut && videoplaying) StartCoroutine(Path3());
        if (active == TourCatalogue.Marketville && videoplaying) StartCoroutine(Path4());
        if (active == TourCatalogue.Millbrook && videoplaying) StartCoroutine(Path5());
    }

    private IEnumerator Path1() => Transition(0);

    private IEnumerator Path2() => Transition(1);

    private IEnumerator Path3() => Transition(2);

    private IEnumerator Path4() => Transition(3);

    private IEnumerator Path5() => Transition(4);

    private IEnumerator Transition(int path)
    {
        var (_, wait, next) = TourCatalogue.TimedTransitions[path];
        Leaving = true;
        yield return new WaitForSeconds(wait);
        Host.Scenes.LoadSceneAsync(next, LoadSceneMode.Additive);
        Invoke(nameof(UnloadLOCATION), UnloadAfterTransition);
    }

    public void UnloadLOCATION()
    {
        var active = ActiveSceneName;
        foreach (var name in UnloadedByLocation)
            if (active == name) Host.Scenes.UnloadSceneAsync(name);
    }

    private static readonly string[] UnloadedByLocation =
    [
        TourCatalogue.Flyby, TourCatalogue.UpperDam, TourCatalogue.Stoneford, TourCatalogue.RidgeCut,
        TourCatalogue.Millbrook, TourCatalogue.Keelhaven, TourCatalogue.Marketville,
    ];
}
