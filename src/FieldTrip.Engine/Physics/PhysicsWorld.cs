/*
 * Answers ray and sphere queries by scanning the registered 3D colliders, and turns overlaps
 * between 2D shapes into enter, stay and exit calls. Both kinds of collider reach the host's
 * instance through For, registering in OnEnable and leaving in OnDisable. The queries filter by
 * layer and active state here and leave the geometry to the collider. StepTriggers2D keeps memory
 * between passes: it gathers the pairs touching now, compares them with those of the previous
 * pass, notifies both objects, then swaps the two sets. An extra call therefore counts as another
 * pass.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Physics;

/// <summary>
/// The host's physics queries: ray casts and sphere overlaps against the enabled 3D colliders, in
/// the order they were enabled, and the 2D trigger pass after the components' late step.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider2D> _colliders2D = new(32);
    /// <summary>
    /// Pairs found by the last completed pass, which decide between enter, stay and exit; it trades
    /// places with _touchingNext so both sets are reused.
    /// </summary>
    private HashSet<(Collider2D, Collider2D)> _touching = new();
    private HashSet<(Collider2D, Collider2D)> _touchingNext = new();
    private readonly List<(Collider2D, Collider2D)> _scratchPairs = new();

    private PhysicsWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>The host's physics; made and added to the frame on first use.</summary>
    public static PhysicsWorld For(GameHost host) => HostLocal<PhysicsWorld>.Get(host, static h =>
    {
        var world = new PhysicsWorld(h);
        h.AddSystem(world);
        return world;
    });

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        // A second entry would make RaycastAll and OverlapSphere return the same collider twice.
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Register(Collider2D c)
    {
        // A duplicate trigger would be paired with itself and overlap itself.
        if (!_colliders2D.Contains(c)) _colliders2D.Add(c);
    }

    internal void Unregister(Collider2D c) => _colliders2D.Remove(c);

    private static bool Eligible(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && LayerMask.Includes(layerMask, c.GameObject.Layer) && c.IsActiveAndEnabled;

    /// <summary>The nearest hit along the ray, skipping triggers unless asked.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Eligible(c, layerMask, includeTriggers)) continue;
            // Each hit shortens the range for later colliders: after hits at 5 and 3, one at 4
            // fails inside Collider.Raycast. On a tie the earlier collider wins, while !found lets
            // a first hit at exactly maxDistance count.
            if (c.Raycast(ray, best, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(in Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Eligible(c, layerMask, includeTriggers) && c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        }
        var hits = list.ToArray();
        // Array.Sort is not stable, so hits at equal distance may come out in either order.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Hits into <paramref name="results"/>, unsorted; returns how many were written.</summary>
    public int RaycastNonAlloc(in Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        var n = 0;
        // A full array ends the scan, so it holds the first hits in registration order, not the
        // nearest.
        for (var i = 0; i < _colliders.Count && n < results.Length; i++)
        {
            var c = _colliders[i];
            if (Eligible(c, layerMask, includeTriggers) && c.Raycast(ray, maxDistance, out var h)) results[n++] = h;
        }
        return n;
    }

    /// <summary>Colliders touching a sphere, triggers included, in the order they were enabled.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        var list = new List<Collider>();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (LayerMask.Includes(layerMask, c.GameObject.Layer) && c.IsActiveAndEnabled && c.OverlapsSphere(center, radius)) list.Add(c);
        }
        return list.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything)
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count && n < results.Length; i++)
        {
            var c = _colliders[i];
            if (LayerMask.Includes(layerMask, c.GameObject.Layer) && c.IsActiveAndEnabled && c.OverlapsSphere(center, radius)) results[n++] = c;
        }
        return n;
    }

    void IFrameSystem.PostLateUpdate() => StepTriggers2D();

    /// <summary>Finds which 2D shapes overlap (one of each pair a trigger) and sends enter, stay and exit.</summary>
    public void StepTriggers2D()
    {
        _touchingNext.Clear();
        for (var i = 0; i < _colliders2D.Count; i++)
            for (var j = i + 1; j < _colliders2D.Count; j++)
            {
                var a = _colliders2D[i];
                var b = _colliders2D[j];
                if (!(a.IsTrigger || b.IsTrigger) || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
                // Ordered by hash code because re-enabling a shape moves it to the end of the
                // list, and a reversed pair would not match the one stored in _touching.
                if (a.Overlaps(b)) _touchingNext.Add(a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a));
            }
        _scratchPairs.Clear();
        // Handlers run only once the search is over, so shapes they enable or disable change
        // _colliders2D without disturbing its loops.
        foreach (var pair in _touchingNext) _scratchPairs.Add(pair);
        foreach (var pair in _scratchPairs)
        {
            // A pair touching for two passes and then parting gets Enter, Stay, then Exit from the
            // loop below.
            var entering = !_touching.Contains(pair);
            Send(pair.Item1, pair.Item2, entering ? TriggerPhase.Enter : TriggerPhase.Stay);
            Send(pair.Item2, pair.Item1, entering ? TriggerPhase.Enter : TriggerPhase.Stay);
        }
        _scratchPairs.Clear();
        foreach (var pair in _touching)
            if (!_touchingNext.Contains(pair)) _scratchPairs.Add(pair);
        foreach (var pair in _scratchPairs)
        {
            Send(pair.Item1, pair.Item2, TriggerPhase.Exit);
            Send(pair.Item2, pair.Item1, TriggerPhase.Exit);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private enum TriggerPhase { Enter, Stay, Exit }

    private static void Send(Collider2D self, Collider2D other, TriggerPhase phase)
    {
        var obj = self.GameObject;
        // An exit pair can still hold a shape whose object was destroyed since the last pass.
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter when c is ITriggerEnter2DHandler h: h.OnTriggerEnter2D(other); break;
                    case TriggerPhase.Stay when c is ITriggerStay2DHandler h: h.OnTriggerStay2D(other); break;
                    case TriggerPhase.Exit when c is ITriggerExit2DHandler h: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) when (e is not ComponentException)
            {
                // The error is logged under a name such as OnTriggerEnter2D, and the loop goes on
                // unless Report throws. A ComponentException is not caught and cuts the pass short
                // before the sets are swapped.
                c.Host.Errors.Report(c, "OnTrigger" + phase + "2D", e);
            }
        }
    }
}
