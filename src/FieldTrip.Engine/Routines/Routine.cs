using System.Collections;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Routines;

/// <summary>
/// A resumable routine. Yield null for one frame, a <see cref="WaitForSeconds"/>, a
/// <see cref="WaitUntil"/>, an <see cref="IPendingRequest"/>, another <see cref="Routine"/>, or
/// a nested <see cref="IEnumerator"/>, which runs to its end before this one goes on.
/// </summary>
public sealed class Routine : IPendingRequest
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>Finished, stopped, or dropped with its owner.</summary>
    public bool IsDone { get; private set; }

    internal object? Waiting;
    internal double ResumeAt;
    internal bool Realtime;

    public void Stop() => IsDone = true;

    internal IEnumerator Current => _stack.Peek();

    /// <summary>Runs the routine up to its next wait; false when it ended.</summary>
    internal bool Step(RoutineRunner runner)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                IsDone = true;
                runner.ReportException(this, e);
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return false; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested && yielded is not Routine)
            {
                _stack.Push(nested);
                continue;
            }
            runner.BeginWait(this, yielded);
            return true;
        }
        return false;
    }
}
