/*
 * Holds delayed calls in one list, each with an absolute due time on the game clock, and fires
 * them from Tick. InvokeNamed resolves a method name through OperationCache, while DelayedCall
 * takes a delegate and returns its id. Cancelling by id, name or owner only marks entries, so it
 * can be done from inside a running call; Tick removes the marked ones after its pass, and Count
 * includes them until then.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Scheduling;

/// <summary>
/// Named calls after a delay (optionally repeating) and cancellable delayed calls with an id.
/// Both belong to a component and are dropped, unrun, when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public string? Name;
        public Action Call = null!;
        public double Due;
        /// <summary>
        /// Seconds between firings; zero or less means the call fires once.
        /// </summary>
        public float Repeat;
        public long Id;
        public bool Cancelled;
    }

    private readonly GameHost _host;
    private readonly List<Entry> _entries = new(128);
    private long _nextId = 1;

    internal Scheduler(GameHost host) => _host = host;

    public int Count => _entries.Count;

    internal void InvokeNamed(Component owner, string methodName, float seconds, float repeatRate)
    {
        var call = OperationCache.Bind(owner, methodName);
        if (call is null)
        {
            _host.Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (repeatRate == 0f) repeatRate = -1f;
        _entries.Add(new Entry { Owner = owner, Name = methodName, Call = call, Due = _host.Time.GameTime + Math.Max(0f, seconds), Repeat = repeatRate, Id = _nextId++ });
    }

    /// <summary>Runs <paramref name="call"/> after <paramref name="seconds"/> of game time; returns an id for <see cref="Cancel"/>.</summary>
    public long DelayedCall(float seconds, Action call, Component? owner = null)
    {
        var id = _nextId++;
        _entries.Add(new Entry { Owner = owner, Call = call, Due = _host.Time.GameTime + Math.Max(0f, seconds), Repeat = -1f, Id = id });
        return id;
    }

    /// <summary>Cancels a delayed call; false when it already ran or was cancelled.</summary>
    public bool Cancel(long id)
    {
        foreach (var e in _entries)
        {
            if (e.Id != id || e.Cancelled) continue;
            e.Cancelled = true;
            return true;
        }
        return false;
    }

    public bool IsPending(long id)
    {
        foreach (var e in _entries)
            if (e.Id == id && !e.Cancelled) return true;
        return false;
    }

    /// <summary>
    /// A null name cancels the owner's named calls but leaves its DelayedCall entries, which have
    /// no name; DropOwner cancels both kinds.
    /// </summary>
    internal void CancelNamed(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name is not null && (name is null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name && !e.Cancelled) return true;
        return false;
    }

    internal void DropOwner(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    /// <summary>Fires every call that is due, in order of scheduling.</summary>
    internal void Tick()
    {
        var now = _host.Time.GameTime + 1e-9;
        // Calls scheduled by a firing call lie beyond this count, so even a zero delay waits for
        // the next Tick.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner is { IsDestroyed: true }) { e.Cancelled = true; continue; }
            // Settled before the call runs, so a repeating call can cancel itself and a single one
            // is no longer pending inside its own body. A late repeat fires once per Tick: due at
            // 2.0 with repeat 0.5 and the clock at 3.2, it moves to 2.5 and fires again next Tick.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex)
            {
                // Rethrowing leaves before the cleanup below; the spent entry is already marked,
                // so the next Tick skips it.
                if (_host.PropagateExceptions) throw;
                if (e.Owner is not null) _host.Errors.Report(e.Owner, e.Name ?? "delayed call", ex);
                else _host.Log.Exception(ex, "delayed call");
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
