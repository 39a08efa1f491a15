/*
 * Builds a scene in code, brings its host to a steady state and then measures one frame per call.
 * Setup has to run before Frame, and Cleanup disposes the host; FrameProbe calls the same three by
 * hand. Time comes from a manual clock that Frame moves on by 1/72 s, so the simulated step does
 * not depend on how fast the machine runs.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Routines;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.Timing;

namespace FieldTrip.Bench.Engine;

/// <summary>One steady-state frame: 2,000 objects, 4,000 components, 200 routines, 100 repeating calls.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameHost _host = null!;
    private ManualClock _clock = null!;

    public sealed class Spinner : Component
    {
        public float Speed = 10f;
        protected internal override void Update() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromYawPitchRoll(Speed * Host.Time.DeltaTime * 0.01f, 0, 0);
    }

    public sealed class Idle : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    public sealed class Looper : Component
    {
        /// <summary>
        /// One wait object serves each turn of the loop, so waiting again creates no new one.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.05f);
        public int Ticks;

        public void Tick() => Ticks++;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Ticks++;
                yield return _wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var source = new CodeSceneSource().Add("Bench", Build);
        var options = HostOptions.ForTests(source, ["Bench"]);
        _clock = (ManualClock)options.Clock;
        _host = new GameHost(options);
        _host.Scenes.LoadScene("Bench");
        _host.Step();
        var loopers = _host.FindObjectsOfType<Looper>();
        for (var i = 0; i < 200; i++) loopers[i % loopers.Length].StartCoroutine(loopers[i % loopers.Length].Loop());
        // The 200 routines fall two to a component and the 100 calls one each. First delays run
        // from 0 to 0.99 s in steps of 0.01 s, which spreads the calls over different frames.
        for (var i = 0; i < 100; i++) loopers[i % loopers.Length].InvokeRepeating(nameof(Looper.Tick), 0.01f * i, 0.1f);
        for (var i = 0; i < 300; i++) Frame(); // warm up lists and caches
    }

    private static void Build(Scene scene)
    {
        // 100 roots, each with 19 descendants two levels deep: 2,000 objects, two components each.
        for (var r = 0; r < 100; r++)
        {
            var root = scene.CreateObject($"Root{r}");
            root.AddComponent<Spinner>();
            root.AddComponent<Looper>();
            for (var c = 0; c < 19; c++)
            {
                // Children 0 to 3 hang under the root and later ones under child c % 4, so child 5
                // goes under child 1. The lookup needs the newest root to be last in RootObjects.
                var parent = c < 4 ? root.Transform : scene.RootObjects[^1].Transform.GetChild(c % 4);
                var child = scene.CreateObject($"C{r}_{c}", parent);
                child.AddComponent<Idle>();
                child.AddComponent<Spinner>();
            }
        }
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 72);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
