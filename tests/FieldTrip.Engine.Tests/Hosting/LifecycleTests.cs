/*
 * Pins down the order and timing of component callbacks: waking, enabling, starting, updating,
 * disabling and destruction. Recorders write to one journal per test, and steps separate the
 * frames so that the assertions can tell which callbacks fell in which frame. The last test uses a
 * component that throws to check that a failure in one update leaves the rest running.
 */
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Tests.Hosting;

public class LifecycleTests
{
    [Fact]
    public void A_scene_wakes_whole_then_starts_before_the_first_update()
    {
        var journal = new List<string>();
        using var host = Hosts.With(("A", s =>
        {
            var root = s.CreateObject("Root");
            var a = root.AddComponent<Recorder>(); a.Journal = journal; a.Label = "a"; a.UpdateLogged = true;
            var child = s.CreateObject("Child", root.Transform);
            var b = child.AddComponent<Recorder>(); b.Journal = journal; b.Label = "b"; b.UpdateLogged = true;
            var off = s.CreateObject("Off", root.Transform);
            // Switched off before its component is added, so c stays unwoken and is missing from
            // the first journal.
            off.SetActive(false);
            var c = off.AddComponent<Recorder>(); c.Journal = journal; c.Label = "c";
        }
        ));
        host.Scenes.LoadScene("A");
        // This step loads and wakes the scene without starting it; Start and the first Update come
        // in the next one.
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], journal);

        journal.Clear();
        var off = host.Scenes.ActiveScene!.FindByPath("Root/Off")!;
        off.SetActive(true);
        host.Step();
        // c starts ahead of the updates of older components. It logs no Update because its
        // UpdateLogged was left false.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void Disable_defers_start_and_destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var host = Hosts.With(("A", _ => { }));
        host.Scenes.LoadScene("A");
        host.Step();
        var obj = host.CreateObject("X");
        // Keeping the object inactive lets the journal and the disabled flag be set before Awake
        // runs.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>(); r.Journal = journal;
        r.Enabled = false;
        obj.SetActive(true);
        host.Step();
        // Awake runs even for a disabled component, while OnEnable and Start wait until it is
        // enabled.
        Assert.Equal(["X.Awake"], journal);
        r.Enabled = true;
        host.Step();
        Assert.Equal(["X.Awake", "X.OnEnable", "X.Start"], journal);

        journal.Clear();
        obj.Destroy();
        // Destroy only marks the object here; callbacks and the flag follow in the next step.
        Assert.False(obj.IsDestroyed);
        Assert.Empty(journal);
        host.Step();
        Assert.Equal(["X.OnDisable", "X.OnDestroy"], journal);
        Assert.True(obj.IsDestroyed);
        Assert.Null(host.Find("X"));
    }

    [Fact]
    public void A_throwing_update_is_logged_once_with_its_path_and_the_others_still_run()
    {
        using var host = Hosts.With(("A", s =>
        {
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").AddComponent<Counter>();
        }
        ));
        var log = host.Messages();
        host.Scenes.LoadScene("A");
        host.RunFrames(101);
        // The first of the 101 frames wakes the scene, leaving 100 updates. The thrower fails as
        // often, and is reported at failures 1, 10 and 100.
        Assert.Equal(100, host.FindObjectOfType<Counter>()!.Updates);
        var errors = log.Where(l => l.Contains("boom")).ToList();
        Assert.Equal(3, errors.Count); // first sight, then the counts at 10 and 100
        Assert.Contains("A/Bad (Thrower.Update)", errors[0]);
        Assert.Contains("repeated 10 times", errors[1]);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
