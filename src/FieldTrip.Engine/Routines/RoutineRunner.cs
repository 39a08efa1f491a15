/*
 * Drives routines through a list that Start appends to and Tick walks in order. Start runs the
 * first stretch of a routine at once, and Routine.Step calls back into BeginWait to record what
 * was yielded; Tick later asks Ready whether that wait is over and steps the routine again.
 * Stopping only sets the routine's done flag, so the list keeps its shape during a pass, and Tick
 * removes finished routines at its end.
 */
using System.Collections;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Routines;

/// <summary>Resumes routines once per frame, after the components' update step.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _running = new(256);

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Warning($"Routine not started: {owner.GameObject.Path} is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        // The body runs to its first wait before Start returns; one that ends without waiting is
        // not added.
        if (routine.Step(this)) _running.Add(routine);
        return routine;
    }

    internal void BeginWait(Routine routine, object? yielded)
    {
        routine.Waiting = yielded;
        routine.Realtime = false;
        switch (yielded)
        {
            case WaitForSeconds w:
                // Stored as an absolute time: at GameTime 10 a wait of 0.5 gives 10.5, which Ready
                // compares with the same clock.
                routine.ResumeAt = _host.Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                routine.ResumeAt = _host.Time.UnscaledTime + r.Seconds;
                routine.Realtime = true;
                break;
        }
    }

    private bool Ready(Routine routine)
    {
        switch (routine.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                // The slack of 1e-9 keeps rounding in the clock from costing an extra frame.
                return _host.Time.GameTime >= routine.ResumeAt - 1e-9;
            case WaitForSecondsRealtime:
                return _host.Time.UnscaledTime >= routine.ResumeAt - 1e-9;
            case WaitUntil until:
                return Evaluate(routine, until.Condition, true);
            case WaitWhile whilst:
                return Evaluate(routine, whilst.Condition, false);
            case IPendingRequest request:
                return request.IsDone;
            default:
                return true; // anything else waits one frame
        }
    }

    /// <summary>
    /// A condition that throws ends its routine, and the false result keeps Tick from stepping it.
    /// </summary>
    private bool Evaluate(Routine routine, Func<bool> condition, bool resumeWhen)
    {
        try { return condition() == resumeWhen; }
        catch (Exception e)
        {
            routine.Stop();
            ReportException(routine, e);
            return false;
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        // Fixed before the loop because a step may start routines, which append to the list; a
        // foreach would throw on that change.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (routine.IsDone || !Ready(routine)) continue;
            routine.Step(this);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Drops the routines of components on <paramref name="obj"/> and its children.</summary>
    internal void DropFor(GameObject obj)
    {
        foreach (var r in _running)
            if (!r.IsDone && r.Owner.GameObject.Transform.IsChildOf(obj.Transform)) r.Stop();
    }

    internal void ReportException(Routine routine, Exception e) =>
        _host.Errors.Report(routine.Owner, "routine", e);
}
