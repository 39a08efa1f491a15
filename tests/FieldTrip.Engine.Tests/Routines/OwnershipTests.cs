/*
 * Checks when routines and delayed calls run, and what stops them when their owner is deactivated,
 * disabled, destroyed or unloaded. Setup gives a running host, a Recorder on the object "Keep" and
 * the journal that the Recorder writes to. A test starts work on it, lets the host run for some
 * game time or frames, and reads the journal for what ran. Only advancing the host moves the work
 * on, so nothing depends on real time.
 */
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Tests.Hosting;

namespace FieldTrip.Engine.Tests.Routines;

/// <summary>Scheduled calls and routines belong to the component that started them.</summary>
public class OwnershipTests
{
    /// <summary>
    /// The host steps once to load scene A and once more after the Recorder is added; the journal
    /// is then cleared, so it holds only what the test causes. The caller must dispose the host.
    /// </summary>
    private static (FieldTrip.Engine.Hosting.GameHost Host, Recorder Recorder, List<string> Journal) Setup()
    {
        var journal = new List<string>();
        var host = Hosts.With(("A", s => s.CreateObject("Keep")), ("B", _ => { }));
        host.Scenes.LoadScene("A");
        host.Step();
        var r = host.Scenes.ActiveScene!.FindByPath("Keep")!.AddComponent<Recorder>();
        r.Journal = journal;
        host.Step();
        journal.Clear();
        return (host, r, journal);
    }

    [Fact]
    public void Routine_waits_game_time_and_scheduled_call_fires_once_in_order()
    {
        var (host, r, journal) = Setup();
        // A deconstruction cannot carry a using, so the host gets a second name that disposes it
        // at the end of the test.
        using var _ = host;
        r.StartCoroutine(r.Ticker(1f, 3));
        // Due at 1.5 seconds, between the ticks at 1 and 2, so the journal shows whether the two
        // kinds of work interleave by time.
        r.Invoke(nameof(Recorder.Ping), 1.5f);
        host.RunFor(0.99);
        Assert.Empty(journal);
        host.RunFor(3.1);
        // Replaces the name before the first dot by X, so that only the event and its order count.
        Assert.Equal(["X.tick0", "X.Ping", "X.tick1", "X.tick2"], journal.Select(j => "X" + j[j.IndexOf('.')..]));
    }

    public enum Ending { DeactivateObject, DestroyObject, DestroyComponent, UnloadScene, DisableComponent }

    /// <summary>
    /// Deactivating the object ends the routine but not the scheduled call; disabling the component
    /// ends neither; destroying either one or unloading the scene ends both.
    /// </summary>
    [Theory]
    [InlineData(Ending.DeactivateObject, false, true)]
    [InlineData(Ending.DestroyObject, false, false)]
    [InlineData(Ending.DestroyComponent, false, false)]
    [InlineData(Ending.UnloadScene, false, false)]
    [InlineData(Ending.DisableComponent, true, true)]
    public void Owner_going_away_drops_routines_and_calls(Ending ending, bool routineRuns, bool callRuns)
    {
        var (host, r, journal) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Ticker(1f, 1));
        r.Invoke(nameof(Recorder.Ping), 1f);
        switch (ending)
        {
            case Ending.DeactivateObject: r.GameObject.SetActive(false); break;
            case Ending.DestroyObject: r.GameObject.Destroy(); break;
            case Ending.DestroyComponent: FieldTrip.Engine.Objects.Component.Destroy(r); break;
            // Loading B in the default mode replaces scene A, and the Recorder goes with it.
            case Ending.UnloadScene: host.Scenes.LoadScene("B"); break;
            case Ending.DisableComponent: r.Enabled = false; break;
        }
        // Both were due after 1 second, so 2 seconds are enough to show that a missing entry was
        // dropped and not just late.
        host.RunFor(2);
        Assert.Equal(routineRuns, journal.Any(j => j.EndsWith("tick0")));
        Assert.Equal(callRuns, journal.Any(j => j.EndsWith("Ping")));
    }

    /// <summary>
    /// Deactivating the starter's object leaves the routine running; deactivating the object of the
    /// component it was started on ends it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_routine_started_on_another_component_belongs_to_that_one(bool deactivateTarget, bool runs)
    {
        var (host, starter, journal) = Setup();
        using var _ = host;
        var target = host.Scenes.ActiveScene!.CreateObject("Panel").AddComponent<Recorder>();
        // Both components share one journal, so the check looks for the entry under the name
        // "Panel".
        target.Journal = journal;
        host.Step();
        journal.Clear();
        target.StartCoroutine(target.Ticker(1f, 1));
        (deactivateTarget ? target.GameObject : starter.GameObject).SetActive(false);
        host.RunFor(2);
        Assert.Equal(runs, journal.Contains("Panel.tick0"));
    }

    [Fact]
    public void Delayed_call_with_an_id_can_be_cancelled()
    {
        var (host, r, _) = Setup();
        using var __ = host;
        var fired = new List<int>();
        // Both calls are due at the same moment with the same owner, so only the id can tell which
        // one to cancel.
        var first = host.Scheduler.DelayedCall(0.5f, () => fired.Add(1), r);
        host.Scheduler.DelayedCall(0.5f, () => fired.Add(2), r);
        Assert.True(host.Scheduler.Cancel(first));
        host.RunFor(1);
        Assert.Equal([2], fired);
        // Cancel returns false for a call that is no longer pending.
        Assert.False(host.Scheduler.Cancel(first));
    }

    [Fact]
    public void Invoking_an_unknown_operation_warns_and_does_nothing()
    {
        var (host, r, journal) = Setup();
        using var _ = host;
        // Collecting starts before the Invoke, so the warning is caught whenever it comes.
        var log = host.Messages();
        r.Invoke("NoSuchThing", 0f);
        host.RunFor(0.5);
        Assert.Empty(journal);
        Assert.Contains(log, l => l.StartsWith("Warning") && l.Contains("Recorder.NoSuchThing"));
    }

    [Fact]
    public void Routine_waits_for_a_request_a_condition_and_a_nested_routine()
    {
        var (host, r, journal) = Setup();
        using var _ = host;
        var gate = false;
        // Yielding this enumerator makes the outer routine wait until it has finished, so "nested"
        // comes before "end".
        IEnumerable<object?> Nested()
        {
            yield return null;
            journal.Add("nested");
        }
        System.Collections.IEnumerator Body()
        {
            var load = host.Scenes.LoadSceneAsync("B", FieldTrip.Engine.Scenes.LoadSceneMode.Additive);
            yield return load;
            // Runs only once the load has completed: A and B are then both loaded, which makes the
            // count 2.
            journal.Add($"loaded {load.IsDone} {host.Scenes.SceneCount}");
            yield return new WaitUntil(() => gate);
            journal.Add("gate");
            yield return Nested().GetEnumerator();
            journal.Add("end");
        }
        r.StartCoroutine(Body());
        host.RunFrames(3);
        // After three frames the routine is held by the closed gate; the exact list shows that it
        // went no further.
        Assert.Equal(["loaded True 2"], journal);
        gate = true;
        host.RunFrames(3);
        Assert.Equal(["loaded True 2", "gate", "nested", "end"], journal);
    }
}
