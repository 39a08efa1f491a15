using System.Collections;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;

namespace FieldTrip.Content.Demo;

/// <summary>
/// Logs its lifecycle and ticks on a routine, then raises <see cref="finished"/>: enough for the
/// shipped demo scenes to show that loading, waking, routines and wiring work end to end.
/// </summary>
public sealed class DemoLifecycle : Component
{
    public string label = "";

    public int ticksBeforeFinished = 3;

    public DemoEvent finished = new();

    [SceneField]
    private float _interval = 1f;

    public int Ticks { get; private set; }

    protected override void Awake() => Say("Awake");

    protected override void OnEnable() => Say("OnEnable");

    protected override void Start()
    {
        Say("Start");
        StartCoroutine(Tick());
    }

    protected override void OnDisable() => Say("OnDisable");

    protected override void OnDestroy() => Say("OnDestroy");

    /// <summary>An operation for connections: logs the text it is given.</summary>
    public void Note(string text) => Say($"Note {text}");

    private IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(_interval);
            Ticks++;
            Say($"Tick {Ticks}");
            if (Ticks == ticksBeforeFinished) finished.Invoke();
        }
    }

    private void Say(string what) => Host.Log.Log($"{label}: {what}");
}
