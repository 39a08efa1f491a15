/*
 * Runs a small two-scene trip without a window and prints what happens as timed log lines. Run
 * builds both scenes in code, each with one Greeter, and steps a GameHost through a set number of
 * game seconds. The first Greeter has a scene name in Next, so its routine waits and loads that
 * scene; the second has none, so it schedules a single delayed call instead. What the Greeters log
 * reaches the caller's writer through the handler that Run attaches to the host's log.
 */
using System.Collections;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.Timing;

namespace FieldTrip.Desktop.Commands;

/// <summary>
/// A two-scene trip on the manual clock, printed as the engine log: shows the lifecycle, a routine
/// that moves on to the next scene and a scheduled call, in the order the host runs them.
/// </summary>
public static class HeadlessDemo
{
    private sealed class Greeter : Component
    {
        /// <summary>
        /// The scene to move on to; empty marks the last stop. It is assigned after AddComponent
        /// has returned, and is first read in Start.
        /// </summary>
        public string Next = "";

        protected override void Awake() => Host.Log.Log($"[{Time()}] {Name}: Awake");
        protected override void OnEnable() => Host.Log.Log($"[{Time()}] {Name}: OnEnable");
        protected override void OnDisable() => Host.Log.Log($"[{Time()}] {Name}: OnDisable");
        protected override void OnDestroy() => Host.Log.Log($"[{Time()}] {Name}: OnDestroy");

        protected override void Start()
        {
            Host.Log.Log($"[{Time()}] {Name}: Start in scene {GameObject.Scene.Name} (build index {GameObject.Scene.BuildIndex})");
            if (Next.Length > 0) StartCoroutine(MoveOn());
            else Invoke(nameof(Arrive), 2f);
        }

        private IEnumerator MoveOn()
        {
            Host.Log.Log($"[{Time()}] {Name}: routine waits 1.5 s");
            yield return new WaitForSeconds(1.5f);
            Host.Log.Log($"[{Time()}] {Name}: routine loads {Next}");
            var request = Host.Scenes.LoadSceneAsync(Next);
            yield return request; // never resumes: this scene goes away with the load
        }

        public void Arrive() => Host.Log.Log($"[{Time()}] {Name}: scheduled call after 2 s; active scene {Host.Scenes.ActiveScene?.Name}");

        private string Time() => $"{Host.Time.GameTime:0.000}s";
    }

    /// <summary>
    /// The default 5 seconds cover the whole trip: 1.5 s in the menu, then 2 s until the station's
    /// scheduled call, so about 3.5 s plus the load. A shorter run ends before the later lines are
    /// logged.
    /// </summary>
    public static int Run(TextWriter output, double seconds = 5)
    {
        var scenes = new CodeSceneSource()
            .Add("DemoMenu", s => s.CreateObject("Menu").AddComponent<Greeter>().Next = "DemoStation")
            .Add("DemoStation", s => s.CreateObject("Station").AddComponent<Greeter>());
        var options = HostOptions.ForTests(scenes, ["DemoMenu", "DemoStation"]);
        using var host = new GameHost(options);
        // Both handlers are attached before the first load, or that scene's own lines would be
        // missing from the output.
        host.Log.MessageReceived += e => output.WriteLine(e.Type == Engine.Logging.LogType.Log ? e.Message : $"{e.Type}: {e.Message}");
        host.Scenes.SceneLoaded += (s, mode) => host.Log.Log($"[{host.Time.GameTime:0.000}s] scene loaded: {s.Name} ({mode})");
        host.Scenes.LoadScene(0);
        host.RunFor(seconds, 60);
        host.Log.Log($"[{host.Time.GameTime:0.000}s] done after {host.Time.FrameCount + 1} frames");
        return 0;
    }
}
